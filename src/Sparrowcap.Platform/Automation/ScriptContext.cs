using System.Globalization;
using System.Numerics;
using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Platform.Automation;

/// <summary>What a running script command sees: the engine, the host, and helpers that read arguments with clear errors.</summary>
public sealed class ScriptContext
{
    /// <summary>How long a command waits for something to show up (a scene, a text, a widget) before it fails.</summary>
    public const float SettleSeconds = 5f;

    internal ScriptContext(EngineRuntime engine, IScriptHost host, string scriptName)
    {
        Engine = engine;
        Host = host;
        ScriptName = scriptName;
    }

    public EngineRuntime Engine { get; }

    public IScriptHost Host { get; }

    public string ScriptName { get; }

    /// <summary>The command being run.</summary>
    public IScriptCommand Command { get; internal set; } = null!;

    /// <summary>The 1-based number of the line being run.</summary>
    public int Line { get; internal set; }

    /// <summary>The finger scripted touches use.</summary>
    public int FingerId => 0;

    /// <summary>
    /// A screen point given as fractions of the screen from the top-left corner, in engine pixels from the
    /// bottom-left corner.
    /// </summary>
    public Vector2 ToPixels(float x, float y) => new(x * Engine.Screen.Width, (1f - y) * Engine.Screen.Height);

    /// <summary>The screen point whose coordinates are the arguments at <paramref name="index"/> and the next one.</summary>
    public Vector2 Point(IReadOnlyList<string> args, int index) =>
        ToPixels(Fraction(args, index, ArgumentName(index)), Fraction(args, index + 1, ArgumentName(index + 1)));

    /// <summary>Fails unless exactly <paramref name="count"/> arguments were given.</summary>
    public void ExpectArgs(IReadOnlyList<string> args, int count)
    {
        if (args.Count != count)
        {
            string takes = count switch { 0 => "no arguments", 1 => "1 argument", _ => $"{count} arguments" };
            throw new ScriptException($"{Command.Name} takes {takes}, got {args.Count} (usage: {Command.Usage})");
        }
    }

    /// <summary>The arguments joined by single blanks, for commands whose one argument is a text or a name.</summary>
    public string Text(IReadOnlyList<string> args)
    {
        if (args.Count == 0)
        {
            throw new ScriptException($"{Command.Name} needs {ArgumentName(0)} (usage: {Command.Usage})");
        }
        return string.Join(' ', args);
    }

    /// <summary>A finite decimal number (a dot as decimal separator).</summary>
    public float Float(IReadOnlyList<string> args, int index, string name)
    {
        if (!float.TryParse(args[index], NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !float.IsFinite(value))
        {
            throw new ScriptException($"{name} must be a number, got '{args[index]}'");
        }
        return value;
    }

    /// <summary>A number of seconds, zero or more.</summary>
    public float Seconds(IReadOnlyList<string> args, int index, string name = "SECONDS")
    {
        float value = Float(args, index, name);
        if (value < 0)
        {
            throw new ScriptException($"{name} must not be negative, got '{args[index]}'");
        }
        return value;
    }

    /// <summary>A fraction of the screen, 0 to 1.</summary>
    public float Fraction(IReadOnlyList<string> args, int index, string name)
    {
        float value = Float(args, index, name);
        if (value is < 0 or > 1)
        {
            throw new ScriptException($"{name} must be a fraction of the screen between 0 and 1, got '{args[index]}'");
        }
        return value;
    }

    /// <summary>A whole number, zero or more.</summary>
    public int Count(IReadOnlyList<string> args, int index, string name)
    {
        if (!int.TryParse(args[index], NumberStyles.None, CultureInfo.InvariantCulture, out int value))
        {
            throw new ScriptException($"{name} must be a whole number, zero or more, got '{args[index]}'");
        }
        return value;
    }

    /// <summary>A path given in the script, made absolute against the current folder.</summary>
    /// <exception cref="ScriptException">The text cannot name a file (it holds a NUL character, say).</exception>
    public string FullPath(string path)
    {
        try
        {
            return System.IO.Path.GetFullPath(path).Replace('\\', '/');
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new ScriptException($"'{path}' cannot name a file: {e.Message}");
        }
    }

    /// <summary>
    /// Lets frames run until <paramref name="condition"/> holds or <paramref name="seconds"/> of engine time have
    /// passed (use with <c>foreach ... yield return</c>, then test the condition once more).
    /// </summary>
    public IEnumerable<object?> Settle(Func<bool> condition, float seconds = SettleSeconds)
    {
        double until = Engine.Time.TimeAsDouble + seconds;
        while (!condition() && Engine.Time.TimeAsDouble < until)
        {
            yield return null;
        }
    }

    /// <summary>The name of the argument at <paramref name="index"/> as the usage line spells it.</summary>
    private string ArgumentName(int index)
    {
        string[] words = Command.Usage.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return index + 1 < words.Length ? words[index + 1] : $"argument {index + 1}";
    }
}
