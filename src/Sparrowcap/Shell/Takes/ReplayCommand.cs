using System.Collections;
using Sparrowcap.Platform.Automation;

namespace Sparrowcap.Shell.Takes;

/// <summary>"replay DIRNAME": opens the take's tracking scene with the simulated device following the recorded take.</summary>
public sealed class ReplayCommand() : ScriptCommand(
    "replay DIRNAME",
    "open the tracking scene of the recording DIRNAME (a folder of the data folder) with the simulated device replaying it, as its Replay button does")
{
    public override IEnumerator Run(ScriptContext context, IReadOnlyList<string> args)
    {
        string name = context.Text(args);
        if (name.Contains('/') || name is "." or ".." || name.Any(char.IsControl))
        {
            throw new ScriptException($"DIRNAME must be the name of a recording folder in the data folder, got '{name}'");
        }
        string folder = context.Engine.PersistentDataPath + "/" + name;
        if (!context.Engine.FileSystem.DirectoryExists(folder))
        {
            throw new ScriptException($"there is no recording {name} in the data folder");
        }
        TakeReplayRequest.Open(context.Engine, folder);
        // The line ends once the take replays (or could not be read: the message panel says why).
        TakeReplayer? replayer = null;
        foreach (var step in context.Settle(() => (replayer = context.Engine.FindObjectOfType<TakeReplayer>()) is { IsDestroyed: false, Take: { } take } && take.Folder == folder, 10f))
        {
            yield return step;
        }
        if (replayer?.Take?.Folder != folder)
        {
            throw new ScriptException($"{name} is not being replayed (the developer log says why)");
        }
    }
}
