/*
 * Asks the engine to quit; ScriptRunner checks IsQuitRequested before beginning another line and
 * then finishes the script.
 */
using System.Collections;

namespace Sparrowcap.Platform.Automation.Commands;

public sealed class QuitCommand() : ScriptCommand("quit", "quit the app (the script ends here)")
{
    public override IEnumerator Run(ScriptContext context, IReadOnlyList<string> args)
    {
        context.ExpectArgs(args, 0);
        context.Engine.Quit();
        yield break;
    }
}
