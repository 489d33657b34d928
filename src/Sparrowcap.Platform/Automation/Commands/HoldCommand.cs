/*
 * Holds by running ScriptTouch.Move from a point to itself: the finger stays put while Move
 * measures engine time, then lifts it.
 */
using System.Collections;

namespace Sparrowcap.Platform.Automation.Commands;

public sealed class HoldCommand() : ScriptCommand("hold X Y SECONDS", "keep a finger on X Y for SECONDS of engine time, then lift it")
{
    public override IEnumerator Run(ScriptContext context, IReadOnlyList<string> args)
    {
        context.ExpectArgs(args, 3);
        var at = context.Point(args, 0);
        return ScriptTouch.Move(context, at, at, context.Seconds(args, 2)).GetEnumerator();
    }
}
