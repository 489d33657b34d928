using System.Collections;
using Sparrowcap.Platform.Automation;

namespace Sparrowcap.Recording.Takes.Scripting;

/// <summary>"slate TEXT": the next takes are filmed on this slate, from take 1 when it is a new one.</summary>
public sealed class SlateCommand() : ScriptCommand(
    "slate TEXT",
    "film the next takes on the slate TEXT (\"\" for none); a new slate starts again at take 1")
{
    public override IEnumerator Run(ScriptContext context, IReadOnlyList<string> args)
    {
        string slate = context.Text(args);
        if (slate.Any(char.IsControl))
        {
            throw new ScriptException("TEXT must be one line without control characters");
        }
        TakeCounter.SetSlate(context.Engine, slate);
        yield break;
    }
}
