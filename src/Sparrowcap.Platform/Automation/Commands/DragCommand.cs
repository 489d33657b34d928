/*
 * Turns five arguments into a single timed finger movement, handed back as an enumerator.
 */
using System.Collections;

namespace Sparrowcap.Platform.Automation.Commands;

public sealed class DragCommand() : ScriptCommand("drag X1 Y1 X2 Y2 SECONDS", "put a finger on X1 Y1, move it evenly to X2 Y2 in SECONDS, lift it")
{
    public override IEnumerator Run(ScriptContext context, IReadOnlyList<string> args)
    {
        context.ExpectArgs(args, 5);
        // The points start at indexes 0 and 2, and the seconds are at 4.
        return ScriptTouch.Move(context, context.Point(args, 0), context.Point(args, 2), context.Seconds(args, 4)).GetEnumerator();
    }
}
