/*
 * Converts two screen fractions to engine pixels and returns ScriptTouch.Tap's steps: finger down
 * in one frame, up in the next.
 */
using System.Collections;

namespace Sparrowcap.Platform.Automation.Commands;

public sealed class TapCommand() : ScriptCommand("tap X Y", "touch the screen at X Y (fractions from the top-left corner) for one frame")
{
    public override IEnumerator Run(ScriptContext context, IReadOnlyList<string> args)
    {
        context.ExpectArgs(args, 2);
        return ScriptTouch.Tap(context, context.Point(args, 0)).GetEnumerator();
    }
}
