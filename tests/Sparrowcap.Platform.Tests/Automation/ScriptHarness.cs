/*
 * Runs automation scripts against a headless engine and records what reaches the scene. Building a
 * ScriptHarness loads the Main scene, whose setup creates the InputRecorder, and adds two
 * misbehaving commands to the built-in ones. Run then alternates the script runner with engine
 * steps until the script ends, while the recorder notes touches and keys from inside those steps.
 * FakeScriptHost stands in for a window and answers screenshot requests from the engine's render
 * event.
 */
using System.Collections;
using System.Numerics;
using Sparrowcap.Platform.Automation;
using Sparrowcap.Platform.Automation.Commands;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Input;

namespace Sparrowcap.Platform.Tests.Automation;

/// <summary>A 100×200 headless engine with a "Main" scene, a touch recorder, and a script run to its end.</summary>
internal sealed class ScriptHarness
{
    public ScriptHarness()
    {
        Engine = new EngineRuntime(new EngineOptions { ScreenWidth = 100, ScreenHeight = 200 });
        // The recorder is assigned by this callback, so the scene has to be loaded before the
        // constructor returns; loading Main again would put a new, empty recorder in its place.
        Engine.Scenes.Register("Main", s => Recorder = s.CreateObject("Recorder").AddComponent<InputRecorder>());
        Engine.Scenes.LoadNow("Main");
        Registry.Add(new HangCommand());
        Registry.Add(new BrokenCommand());
    }

    public EngineRuntime Engine { get; }

    public InputRecorder Recorder { get; private set; } = null!;

    public ScriptCommandRegistry Registry { get; } = BuiltInScriptCommands.CreateRegistry();

    /// <summary>
    /// Read when Run builds its runner, so a host set later has no effect on a script already
    /// started. The default one makes the run headless.
    /// </summary>
    public IScriptHost Host { get; set; } = new FakeScriptHost(canScreenshot: false);

    public float CommandTimeLimit { get; set; } = ScriptRunner.DefaultCommandTimeLimit;

    /// <summary>Runs the script to its end (or a failure) and returns the runner.</summary>
    public ScriptRunner Run(string script, int maxFrames = 100_000)
    {
        // The runner is new for each call but the engine is not: frame count, time, scenes and
        // recorded input carry over from one script to the next.
        var runner = new ScriptRunner(Engine, Registry, Host, script, "test.txt") { CommandTimeLimit = CommandTimeLimit };
        for (int i = 0; i < maxFrames; i++)
        {
            // The script goes before the step, so that input it sets is seen in that same frame.
            // The end is also checked before stepping, so a script refused at once leaves the
            // frame count at 0.
            runner.BeforeFrame();
            if (runner.IsFinished)
            {
                return runner;
            }
            Engine.Step();
        }
        // Keeps a script that never ends from hanging the test run. At 60 frames per second the
        // default allows about 1,666 s of engine time.
        throw new InvalidOperationException("The script did not end.");
    }

    /// <summary>Runs a script that must succeed.</summary>
    public void RunOk(string script)
    {
        var runner = Run(script);
        Assert.Null(runner.Failure);
    }

    /// <summary>Fails on purpose: never lets go.</summary>
    private sealed class HangCommand() : ScriptCommand("hang", "never ends")
    {
        public override IEnumerator Run(ScriptContext context, IReadOnlyList<string> args)
        {
            while (true)
            {
                // Hands control back each frame, so the engine clock goes on and the time limit
                // can strike.
                yield return null;
            }
        }
    }

    private sealed class BrokenCommand() : ScriptCommand("broken", "throws a programming error")
    {
        public override IEnumerator Run(ScriptContext context, IReadOnlyList<string> args)
        {
            // The first yield makes the exception come from a resumed command, one frame after it
            // began.
            yield return null;
            throw new InvalidOperationException("boom");
        }
    }
}

/// <summary>Writes down, per frame, the touches and the keys that went down.</summary>
internal sealed class InputRecorder : Component
{
    public List<(int Frame, float Time, Touch Touch)> Touches { get; } = [];

    public List<(int Frame, Key Key)> KeysDown { get; } = [];

    protected internal override void Update()
    {
        foreach (var touch in Engine.Input.Touches)
        {
            // A touch adds one entry for each frame it lasts, so a resting finger gives a row of
            // entries, not one.
            Touches.Add((Engine.Time.FrameCount, Engine.Time.Time, touch));
        }
        foreach (var key in Engine.Input.KeysDownThisFrame)
        {
            KeysDown.Add((Engine.Time.FrameCount, key));
        }
    }

    public List<TouchPhase> Phases => Touches.Select(t => t.Touch.Phase).ToList();

    public List<Vector2> Positions => Touches.Select(t => t.Touch.Position).ToList();
}

/// <summary>A host that renders: it answers a screenshot request after the next frame, with a problem if told to.</summary>
internal sealed class FakeScriptHost : IScriptHost
{
    /// <summary>
    /// Null means that the picture was saved.
    /// </summary>
    private readonly string? problem;

    public FakeScriptHost(bool canScreenshot, EngineRuntime? engine = null, string? problem = null)
    {
        CanScreenshot = canScreenshot;
        this.problem = problem;
        // Without an engine nothing calls Answer, so a request stays unanswered, as if no frame
        // were rendered.
        if (engine is not null)
        {
            engine.BeforeRender += Answer;
        }
    }

    public bool CanScreenshot { get; }

    public List<string> Requested { get; } = [];

    /// <summary>
    /// Holds one request; a second one before the answer replaces it.
    /// </summary>
    private Action<string?>? pending;

    public void RequestScreenshot(string path, Action<string?> done)
    {
        Requested.Add(path);
        pending = done;
    }

    private void Answer()
    {
        var done = pending;
        // Cleared before the call, so that a request made from within the callback is kept for the
        // next frame.
        pending = null;
        done?.Invoke(problem);
    }
}
