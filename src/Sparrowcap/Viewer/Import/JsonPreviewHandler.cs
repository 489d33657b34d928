using System.Collections;
using System.Numerics;
using Sparrowcap.Files.Browser;
using Sparrowcap.Files.Index;
using Sparrowcap.Files.Log;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Tasks;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Viewer.Playback;

namespace Sparrowcap.Viewer.Import;

/// <summary>
/// Opens the recording the browser chose when the viewer screen starts: shows its name and button, reads the file
/// (away from the frame loop, with the loading indicator up) and hands it to a fresh viewer template instance, which
/// it destroys again when the screen goes.
/// </summary>
public sealed class JsonPreviewHandler : Component
{
    public const string UnreadableMessage = "This recording could not be read. It may have been moved or deleted, or the app may not be allowed to read it.";

    /// <summary>The viewer template: an importer with its playback clock and camera aim.</summary>
    public Template? jsonViewerPrefab;

    public Text? jsonName;

    /// <summary>Carries the <see cref="JsonFileButton"/> that presents the opened recording.</summary>
    public SceneObject? jsonButtonPointer;

    /// <summary>Shown while the file is read and parsed.</summary>
    public SceneObject? loadingIndicator;

    /// <summary>The template instance of the open recording; owned by this component.</summary>
    public SceneObject? jsonViewerReference;

    private bool reading;

    /// <summary>The playback clock of the open recording, once there is one.</summary>
    public UpdateViewerData? Clock => jsonViewerReference?.GetComponent<UpdateViewerData>();

    public JsonDataImporter? Importer => jsonViewerReference?.GetComponent<JsonDataImporter>();

    /// <summary>True while the recording is read from disk or parsed.</summary>
    public bool IsLoading => reading || Importer is { IsParsing: true };

    protected override void Start()
    {
        var recording = FileManager.JsonPreview;
        if (RecordingSizeGate.Passes(Engine, recording))
        {
            StartTask(OpenFile(recording));
        }
    }

    protected override void Update() => loadingIndicator?.SetActive(IsLoading);

    protected override void OnDisable()
    {
        if (jsonViewerReference is not null)
        {
            Engine.Destroy(jsonViewerReference);
            jsonViewerReference = null;
        }
    }

    public IEnumerator OpenFile(JsonDirectory jsonDirectory)
    {
        jsonButtonPointer?.SetActive(true);
        jsonButtonPointer?.GetComponent<JsonFileButton>()?.InitFileButton(jsonDirectory);
        if (jsonName is not null)
        {
            jsonName.Value = jsonDirectory.dirName ?? "";
        }
        string path = jsonDirectory.jsonFilePath!;
        var files = Engine.FileSystem;
        reading = true;
        var read = new BackgroundWork<RecordingFile>(Engine.WorkRunner, () => RecordingFile.Of(files.ReadAllBytes(path)));
        yield return read.Wait;
        reading = false;
        if (read.Result is not { } file)
        {
            Engine.Log.Error($"The recording {path} could not be read: {read.Failure?.GetType().Name}: {read.Failure?.Message}");
            LogManager.GetInstance(Engine)?.Log(UnreadableMessage, LogManager.Message.Error);
            yield break;
        }
        yield return new WaitForEndOfFrame();
        var template = jsonViewerPrefab ?? throw new InvalidOperationException("The viewer has no template to open recordings with.");
        jsonViewerReference = Engine.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        jsonViewerReference.GetComponent<JsonDataImporter>()?.OpenFile(file);
    }
}
