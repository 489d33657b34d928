/*
 * Yields once per frame asked for; with 0 the command ends at once and no frame runs before the
 * next line.
 */
using System.Collections;

namespace Sparrowcap.Platform.Automation.Commands;

public sealed class FramesCommand() : ScriptCommand("frames N", "let N frames run")
{
    public override IEnumerator Run(ScriptContext context, IReadOnlyList<string> args)
    {
        context.ExpectArgs(args, 1);
        int count = context.Count(args, 0, "N");
        for (int i = 0; i < count; i++)
        {
            yield return null;
        }
    }
}
