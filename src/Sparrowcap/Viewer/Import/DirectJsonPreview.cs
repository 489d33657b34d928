/*
 * Refreshes the list of recordings, takes the first and, if the size gate passes it, starts a task
 * that stores it in FileManager.JsonPreview and then switches to the viewer state.
 */
using System.Collections;
using Sparrowcap.Files.Browser;
using Sparrowcap.Files.Index;
using Sparrowcap.Files.Log;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Tasks;
using Sparrowcap.Shell.Scenes;

namespace Sparrowcap.Viewer.Import;

/// <summary>Opens the newest recording in the viewer without going through the browser; bound to a button.</summary>
public sealed class DirectJsonPreview : Component
{
    public const string NoRecordingsMessage = "No recordings yet";

    /// <summary>Seconds between choosing the recording and switching to the viewer.</summary>
    public const float SwitchDelay = 0.3f;

    public void OpenJsonPreview()
    {
        FileManager.JsonDirectories = FilebrowserManager.GetUpdatedDirectories(Engine.PersistentDataPath);
        if (FileManager.JsonDirectories.Count == 0)
        {
            LogManager.GetInstance(Engine)?.Log(NoRecordingsMessage, LogManager.Message.Warning);
            return;
        }
        // Relies on GetUpdatedDirectories listing the newest recording first; nothing here sorts.
        var newest = FileManager.JsonDirectories[0];
        // The gate logs its own reason when it refuses, so a refusal needs no message here.
        if (RecordingSizeGate.Passes(Engine, newest))
        {
            StartTask(OpenPreview(newest));
        }
    }

    public IEnumerator OpenPreview(JsonDirectory dir)
    {
        dir.viewed = true;
        FileManager.ChangeDirectoryProperties(dir);
        // Must be set before the state changes, because JsonPreviewHandler reads it once, in
        // Start.
        FileManager.JsonPreview = dir;
        yield return new WaitForSeconds(SwitchDelay);
        StateMachine.Instance?.SetState(StateMachine.State.JsonViewer);
    }
}
