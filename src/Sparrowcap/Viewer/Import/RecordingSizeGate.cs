using Sparrowcap.Files.Browser;
using Sparrowcap.Files.Index;
using Sparrowcap.Files.Log;
using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Viewer.Import;

/// <summary>Whether the viewer may open a recording: a previewable stream of at most 64 whole megabytes.</summary>
public static class RecordingSizeGate
{
    public const string TooLargeMessage = "The recording size is to large for the in app viewer. But you can still import the data in blender!";

    public const string NoPathMessage = "The filepath seems to be corupted. Try to import it in Blender, if that doesn't work drop me a message.";

    /// <summary>True when the recording can be opened; otherwise says why through the message channel.</summary>
    public static bool Passes(EngineRuntime engine, JsonDirectory recording)
    {
        if (recording.jsonSize <= JsonFileButton.MaxViewableMegabytes && !string.IsNullOrEmpty(recording.jsonFilePath))
        {
            return true;
        }
        var log = LogManager.GetInstance(engine);
        if (recording.jsonSize > JsonFileButton.MaxViewableMegabytes)
        {
            log?.Log(TooLargeMessage, LogManager.Message.Warning);
        }
        else
        {
            log?.Log(NoPathMessage, LogManager.Message.Error);
        }
        return false;
    }
}
