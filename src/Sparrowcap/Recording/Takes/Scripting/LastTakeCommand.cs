using System.Collections;
using Sparrowcap.Platform.Automation;
using Sparrowcap.Recording.Manifest;
using Sparrowcap.Recording.Registry;

namespace Sparrowcap.Recording.Takes.Scripting;

/// <summary>A command that marks the take the tracking screen recorded last, as its finish card does.</summary>
public abstract class LastTakeCommand(string usage, string help) : ScriptCommand(usage, help)
{
    public override IEnumerator Run(ScriptContext context, IReadOnlyList<string> args)
    {
        var change = Prepare(context, args);
        if (RecorderRegistration.FindManager(context.Engine) is not { } manager || TakeMarks.LastTake(manager.Manifest) is not { } take)
        {
            throw new ScriptException("no take to mark: nothing has been recorded on this tracking screen yet");
        }
        if (!change(manager.Manifest, take))
        {
            throw new ScriptException("the take's manifest could not be written (the developer log says why)");
        }
        yield break;
    }

    /// <summary>Checks the arguments and gives the change to make to the last take; it says whether it reached the file.</summary>
    protected abstract Func<RecordingManifestWriter, ManifestTake, bool> Prepare(ScriptContext context, IReadOnlyList<string> args);
}

/// <summary>"star": stars the take just recorded, or takes its star away, as the finish card's star toggle does.</summary>
public sealed class StarCommand() : LastTakeCommand("star", "star the take just recorded, or take its star away (the finish card's star toggle)")
{
    protected override Func<RecordingManifestWriter, ManifestTake, bool> Prepare(ScriptContext context, IReadOnlyList<string> args)
    {
        context.ExpectArgs(args, 0);
        return static (manifest, take) => TakeMarks.SetStar(manifest, !take.star);
    }
}

/// <summary>"note TEXT": the take just recorded gets the note TEXT, as typed into the finish card's note field.</summary>
public sealed class NoteCommand() : LastTakeCommand("note TEXT", "give the take just recorded the note TEXT (\"\" clears it), as the finish card's note field")
{
    protected override Func<RecordingManifestWriter, ManifestTake, bool> Prepare(ScriptContext context, IReadOnlyList<string> args)
    {
        string note = context.Text(args);
        return (manifest, _) => TakeMarks.SetNote(manifest, note);
    }
}
