using System.Collections;
using System.Globalization;
using Sparrowcap.Platform.Automation.Commands;
using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Platform.Automation;

/// <summary>
/// Runs a session script against an engine: the host calls <see cref="BeforeFrame"/> before every frame, and the
/// current command goes on until it lets a frame run. Commands follow each other without a frame in between.
/// </summary>
public sealed class ScriptRunner
{
    /// <summary>Engine seconds one line may run before the script fails as hanging.</summary>
    public const float DefaultCommandTimeLimit = 300f;

    private readonly EngineRuntime engine;
    private readonly ScriptCommandRegistry registry;
    private readonly ScriptContext context;
    private readonly IReadOnlyList<ScriptLine> lines = [];
    private int nextLine;
    private IEnumerator? current;
    private double commandStart;

    public ScriptRunner(EngineRuntime engine, ScriptCommandRegistry registry, IScriptHost host, string scriptText, string scriptName)
    {
        this.engine = engine;
        this.registry = registry;
        context = new ScriptContext(engine, host, scriptName);
        try
        {
            lines = ScriptParser.Parse(scriptText);
        }
        catch (ScriptSyntaxException e)
        {
            Fail(e.Line, e.Message);
            return;
        }
        // Every command word is checked before the first line runs, so a typo near the end fails at once.
        if (lines.FirstOrDefault(l => registry.Find(l.Command) is null) is { } unknown)
        {
            Fail(unknown.Number, $"unknown command '{unknown.Command}'");
        }
    }

    public string ScriptName => context.ScriptName;

    /// <summary>Engine seconds one line may run before the script fails as hanging.</summary>
    public float CommandTimeLimit { get; init; } = DefaultCommandTimeLimit;

    /// <summary>True once the last line has run, the app was asked to quit, or a line failed.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>Why the script failed; null while it runs and after it ran through.</summary>
    public ScriptFailure? Failure { get; private set; }

    /// <summary>True while lines wait to run after the current one.</summary>
    public bool HasLinesAfterCurrent => nextLine < lines.Count;

    /// <summary>Runs script commands until one lets a frame run, the script ends, or a line fails.</summary>
    public void BeforeFrame()
    {
        while (!IsFinished)
        {
            if (current is null)
            {
                if (engine.IsQuitRequested || nextLine >= lines.Count)
                {
                    IsFinished = true;
                    return;
                }
                Begin(lines[nextLine++]);
            }
            if (Advance())
            {
                // A line may run for the whole limit: it fails only when it still has not finished after it.
                if (current is not null && !IsFinished && engine.Time.TimeAsDouble - commandStart > CommandTimeLimit + ScriptTouch.TimeTolerance)
                {
                    Fail(context.Line, $"{context.Command.Name} did not finish within {CommandTimeLimit.ToString(CultureInfo.InvariantCulture)} s of engine time");
                }
                return;
            }
        }
    }

    /// <summary>Ends the script as failed at the current line (the host stopped, say).</summary>
    public void Abandon(string message)
    {
        if (!IsFinished)
        {
            Fail(context.Line, message);
        }
    }

    private void Begin(ScriptLine line)
    {
        context.Command = registry.Find(line.Command)!;
        context.Line = line.Number;
        commandStart = engine.Time.TimeAsDouble;
        engine.Log.Info($"{ScriptName}:{line.Number.ToString(CultureInfo.InvariantCulture)}: {line.Command} {string.Join(' ', line.Args)}".TrimEnd());
        current = Guard(() => context.Command.Run(context, line.Args));
    }

    /// <summary>Steps the current command; true when it waits for a frame (or the script just failed).</summary>
    private bool Advance()
    {
        if (current is null)
        {
            return true;
        }
        if (Guard(current.MoveNext))
        {
            return true;
        }
        if (current is not null)
        {
            EndCommand();
        }
        return IsFinished;
    }

    /// <summary>Runs a piece of the current command; a failure ends the script at the current line.</summary>
    private T? Guard<T>(Func<T> step)
    {
        try
        {
            return step();
        }
        catch (ScriptException e)
        {
            Fail(context.Line, e.Message);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The script's output names the failure in one line; the developer log keeps its stack trace.
            engine.Log.Failure($"Script line {context.Line} ({context.Command.Name}) failed", e);
            Fail(context.Line, $"{context.Command.Name} failed: {e.GetType().Name}: {e.Message}");
        }
        return default;
    }

    private void EndCommand()
    {
        (current as IDisposable)?.Dispose();
        current = null;
    }

    private void Fail(int line, string message)
    {
        if (current is not null)
        {
            EndCommand();
        }
        engine.Input.ReleaseAllFingers();
        Failure = new ScriptFailure(ScriptName, line, message);
        IsFinished = true;
        engine.Log.Error($"Script failed: {Failure}");
    }
}
