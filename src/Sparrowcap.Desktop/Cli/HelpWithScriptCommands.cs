/*
 * Adds two listings to the stock help. Invoke lets the wrapped action print its text first,
 * appends the script commands and the window's controls to the same output, and hands back the
 * wrapped action's exit code. SparrowcapCommand puts this action on the root's help option and
 * recognises it by type when it decides whether parse errors end the run.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using Sparrowcap.Desktop.Window;
using Sparrowcap.Platform.Automation;

namespace Sparrowcap.Desktop.Cli;

/// <summary>The usual --help text followed by every script command with its usage and help line, and the window's controls.</summary>
internal sealed class HelpWithScriptCommands(HelpAction standardHelp, ScriptCommandRegistry scriptCommands) : SynchronousCommandLineAction
{
    /// <summary>
    /// Help is still shown when another part of the command line is wrong, as in "--frames x
    /// --help".
    /// </summary>
    public override bool ClearsParseErrors => true;

    public override int Invoke(ParseResult parseResult)
    {
        int exitCode = standardHelp.Invoke(parseResult);
        var output = parseResult.InvocationConfiguration.Output;
        output.WriteLine("Script commands (one a line of a --script FILE; # starts a comment; \"quotes\" keep blanks;");
        output.WriteLine("X Y are fractions of the screen from the top-left corner, SECONDS are engine time):");
        // The widest usage plus two blanks sets the help column: usages of 5 and 12 characters
        // give a width of 14. Max throws on an empty sequence, so the registry must hold at least
        // one command.
        int width = scriptCommands.Commands.Max(c => c.Usage.Length) + 2;
        foreach (var command in scriptCommands.Commands)
        {
            output.WriteLine("  " + command.Usage.PadRight(width) + command.Help);
        }
        output.WriteLine();
        output.WriteLine("In the window (F1 or the ? button shows these over the view):");
        int keysWidth = DesktopControls.Rows.Max(r => r.Keys.Length) + 2;
        foreach (var (keys, action) in DesktopControls.Rows)
        {
            output.WriteLine("  " + keys.PadRight(keysWidth) + action);
        }
        output.WriteLine();
        return exitCode;
    }
}
