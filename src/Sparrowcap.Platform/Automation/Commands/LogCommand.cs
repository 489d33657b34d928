/*
 * Writes its words joined by single blanks, so longer runs of blanks survive only inside double
 * quotes.
 */
using System.Collections;

namespace Sparrowcap.Platform.Automation.Commands;

public sealed class LogCommand() : ScriptCommand("log TEXT", "write TEXT to the developer log")
{
    public override IEnumerator Run(ScriptContext context, IReadOnlyList<string> args)
    {
        context.Engine.Log.Info(context.Text(args));
        yield break;
    }
}
