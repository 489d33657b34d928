/*
 * Resolves a key name, taps that key on the engine's input and lets one frame run before the next
 * script line.
 */
using System.Collections;
using Sparrowcap.Platform.Engine.Input;

namespace Sparrowcap.Platform.Automation.Commands;

public sealed class KeyCommand() : ScriptCommand("key NAME", "press and release a keyboard key (Space, Enter, Escape, A, Digit1, F1, Left, ...)")
{
    public override IEnumerator Run(ScriptContext context, IReadOnlyList<string> args)
    {
        context.ExpectArgs(args, 1);
        context.Engine.Input.TapKey(Parse(args[0]));
        yield return null;
    }

    /// <summary>A key by its name, in any letter case.</summary>
    public static Key Parse(string name)
    {
        // Comparing names, not using Enum.TryParse, keeps numeric text such as "13" from passing
        // as a key; None is skipped, so it is reported as unknown.
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key != Key.None && string.Equals(key.ToString(), name, StringComparison.OrdinalIgnoreCase))
            {
                return key;
            }
        }
        var names = Enum.GetValues<Key>().Where(k => k != Key.None).Select(k => k.ToString());
        throw new ScriptException($"unknown key '{name}'; keys are {string.Join(", ", names)}");
    }
}
