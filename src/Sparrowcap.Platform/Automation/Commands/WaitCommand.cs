/*
 * Yields frames until enough engine time has passed since the command began.
 */
using System.Collections;

namespace Sparrowcap.Platform.Automation.Commands;

public sealed class WaitCommand() : ScriptCommand("wait SECONDS", "let frames run until SECONDS of engine time have passed")
{
    public override IEnumerator Run(ScriptContext context, IReadOnlyList<string> args)
    {
        context.ExpectArgs(args, 1);
        float seconds = context.Seconds(args, 0);
        var time = context.Engine.Time;
        double start = time.TimeAsDouble;
        // The tolerance keeps rounding from costing an extra frame; "wait 0" lets none run.
        while (time.TimeAsDouble - start < seconds - ScriptTouch.TimeTolerance)
        {
            yield return null;
        }
    }
}
