/*
 * Waits for a named object to appear, then looks once more, and that last look decides between
 * success and failure.
 */
using System.Collections;

namespace Sparrowcap.Platform.Automation.Commands;

public sealed class ExpectObjectCommand() : ScriptCommand("expect-object NAME", "fail unless an active scene object is named NAME (waits a few seconds for it)")
{
    public override IEnumerator Run(ScriptContext context, IReadOnlyList<string> args)
    {
        string name = context.Text(args);
        foreach (var step in context.Settle(() => context.Engine.Find(name) is not null))
        {
            yield return step;
        }
        // The wait can also end with the object still absent, so the loop finishing proves
        // nothing.
        if (context.Engine.Find(name) is null)
        {
            throw new ScriptException($"no active scene object is named {name}");
        }
    }
}
