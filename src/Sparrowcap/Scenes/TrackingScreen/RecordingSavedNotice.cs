using Sparrowcap.Files;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Recording;

namespace Sparrowcap.Scenes.TrackingScreen;

/// <summary>The content of the finish object: each time it is shown it names the folder the recording was saved in.</summary>
public sealed class RecordingSavedNotice : Component
{
    public const string Title = "Recording saved";

    public Text? folderLabel;

    protected override void OnEnable()
    {
        var manager = Engine.FindWithTag(TrackingDataManager.ManagerTag)?.GetComponent<TrackingDataManager>();
        if (folderLabel is not null)
        {
            folderLabel.Value = manager is { folderPath.Length: > 0 } ? FileManagement.GetDirectoryName(manager.folderPath) : "";
        }
    }
}
