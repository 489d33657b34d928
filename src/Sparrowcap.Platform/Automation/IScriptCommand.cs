using System.Collections;

namespace Sparrowcap.Platform.Automation;

/// <summary>One session-script command, run step by step between frames.</summary>
public interface IScriptCommand
{
    /// <summary>The first word of the line, e.g. "frames".</summary>
    string Name { get; }

    /// <summary>The command with its argument names, e.g. "drag X1 Y1 X2 Y2 SECONDS".</summary>
    string Usage { get; }

    /// <summary>One line for --help and the README.</summary>
    string Help { get; }

    /// <summary>
    /// Runs the command before frames: each <c>yield return null</c> lets one frame run; returning ends the command.
    /// Throws <see cref="ScriptException"/> with a message for the user when the line fails.
    /// </summary>
    IEnumerator Run(ScriptContext context, IReadOnlyList<string> args);
}
