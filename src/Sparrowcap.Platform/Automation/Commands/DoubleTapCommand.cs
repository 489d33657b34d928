/*
 * Chains two tap sequences at one point, the second stepped only after the first has run out, with
 * no step added between them.
 */
using System.Collections;

namespace Sparrowcap.Platform.Automation.Commands;

public sealed class DoubleTapCommand() : ScriptCommand("doubletap X Y", "tap twice in quick succession at X Y")
{
    public override IEnumerator Run(ScriptContext context, IReadOnlyList<string> args)
    {
        context.ExpectArgs(args, 2);
        var at = context.Point(args, 0);
        return ScriptTouch.Tap(context, at).Concat(ScriptTouch.Tap(context, at)).GetEnumerator();
    }
}
