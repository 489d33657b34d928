/*
 * Checks when tasks started on a component resume, and how they end. A Recorder stamps each step
 * with the frame number and a point label, which Setup's BeforeRender handler and the Step helper
 * move through update, render and end. Tests that compare these labels must therefore advance
 * frames with the Step helper, not with the fixture's Frames. The others only look at whether a
 * step ran.
 */
using System.Collections;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Tasks;

namespace Sparrowcap.Platform.Tests.Engine;

public class TaskTests
{
    /// <summary>Notes the frame and the frame point (update, before-render, end) at which each step runs.</summary>
    private sealed class Recorder : Component
    {
        public List<string> Steps { get; } = [];

        public string Point { get; set; } = "update";

        public void Note(string step) => Steps.Add($"{step}@{Engine.Time.FrameCount}:{Point}");
    }

    /// <summary>
    /// Runs one frame before handing over, so tests begin at FrameCount 1 with the label left at
    /// "render".
    /// </summary>
    private static (EngineFixture f, Recorder r) Setup()
    {
        var f = new EngineFixture();
        var r = f.Scene.CreateObject("R").AddComponent<Recorder>();
        f.Engine.BeforeRender += () => r.Point = "render";
        f.Frames(1);
        return (f, r);
    }

    private static void Step(EngineFixture f, Recorder r)
    {
        r.Point = "update";
        // The render callback comes after BeforeRender and before end-of-frame waits resume, so a
        // step that resumes there is stamped "end".
        f.Engine.Step(() => r.Point = "end");
    }

    private static IEnumerator Routine(Recorder r, object? wait, int steps = 2)
    {
        for (int i = 1; i <= steps; i++)
        {
            r.Note($"s{i}");
            // No yield follows the last step, so the task finishes as soon as that step is noted.
            if (i < steps)
            {
                yield return wait;
            }
        }
    }

    /// <summary>
    /// The wait and the two stamps it must give. For the seconds row, 0.05 s is three steps of 1/60
    /// s, so a task started after frame 1 resumes in frame 4.
    /// </summary>
    public static TheoryData<string, object?, string[]> Waits => new()
    {
        { "next frame", null, new[] { "s1@1:update", "s2@2:update" } },
        { "end of frame", new WaitForEndOfFrame(), new[] { "s1@1:update", "s2@2:end" } },
        { "seconds", new WaitForSeconds(0.05f), new[] { "s1@1:update", "s2@4:update" } },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void A_task_resumes_at_the_point_it_waits_for_and_its_first_step_runs_at_once(string kind, object? wait, string[] expected)
    {
        // Setup ran frame 1; the task starts between frames 1 and 2, at a fixed step of 1/60 s.
        var (f, r) = Setup();
        // Setup left the label at "render", and the first step runs inside StartTask before the
        // helper can reset it.
        r.Point = "update";
        r.StartTask(Routine(r, wait));
        Assert.Single(r.Steps);
        for (int i = 0; i < 5; i++)
        {
            Step(f, r);
        }
        Assert.True(expected.SequenceEqual(r.Steps), $"{kind}: {string.Join(", ", r.Steps)}");
    }

    [Fact]
    public void End_of_frame_waits_chain_one_frame_apart()
    {
        var (f, r) = Setup();
        // One wait object serves both yields, so it must hold nothing that a first use would
        // spend.
        var wait = new WaitForEndOfFrame();
        IEnumerator Chain()
        {
            r.Note("a");
            yield return wait;
            r.Note("b");
            yield return wait;
            r.Note("c");
        }
        r.Steps.Clear();
        int start = f.Engine.Time.FrameCount + 1;
        // Starts the chain from within a frame, so that its first wait can end in that same frame.
        r.OnceInUpdate(() => r.StartTask(Chain()));
        for (int i = 0; i < 3; i++)
        {
            Step(f, r);
        }
        // The second wait begins during an end-of-frame point and must not be met by that same
        // point, so c falls one frame after b.
        Assert.Equal(new[] { $"a@{start}:update", $"b@{start}:end", $"c@{start + 1}:end" }, r.Steps);
    }

    [Fact]
    public void A_task_stops_with_its_owner_and_until_waits_poll()
    {
        var (f, r) = Setup();
        bool go = false;
        IEnumerator Waiting()
        {
            yield return new WaitUntil(() => go);
            r.Note("went");
            yield return null;
            r.Note("never");
        }
        var task = r.StartTask(Waiting());
        f.Frames(3);
        Assert.Empty(r.Steps);
        go = true;
        f.Frames(1);
        Assert.Single(r.Steps);
        // Disabled while the task is parked on its null wait, which would otherwise end in the
        // next frame and note "never".
        r.Enabled = false;
        f.Frames(3);
        Assert.Single(r.Steps);
        Assert.False(task.IsRunning);
    }

    [Fact]
    public void A_failing_task_is_logged_and_ends()
    {
        var (f, r) = Setup();
        IEnumerator Failing()
        {
            // Moves the exception out of StartTask, where the first step runs, and into the frame
            // loop.
            yield return null;
            throw new InvalidOperationException("bad step");
        }
        var task = r.StartTask(Failing());
        f.Frames(2);
        Assert.False(task.IsRunning);
        Assert.Contains(f.Engine.Log.Texts, t => t.Contains("bad step") && t.Contains("R"));
    }

    [Fact]
    public void A_task_cannot_start_on_an_inactive_component()
    {
        var (f, r) = Setup();
        r.SceneObject.SetActive(false);
        var task = r.StartTask(Routine(r, null));
        // StartTask still returns a task object, but one that is not running, and not even the
        // first step is noted.
        Assert.False(task.IsRunning);
        Assert.Empty(r.Steps);
        Assert.Contains(f.Engine.Log.Lines, l => l.Level == Sparrowcap.Platform.Engine.Diagnostics.LogLevel.Error);
    }

    [Fact]
    public void Engine_time_stays_exact_over_an_hour_of_frames_and_an_hour_long_wait_ends_on_time()
    {
        var f = new EngineFixture();
        var r = f.Scene.CreateObject("R").AddComponent<Recorder>();
        int ended = 0;
        r.StartTask(Wait());
        // 216,000 frames at 60 a second make 3600 s. The two extra frames below leave room for the
        // wait to end.
        const int hour = 60 * 60 * 60;

        f.Frames(hour + 2);

        // One frame step of the fixed clock is the float nearest 1/60.
        Assert.Equal(3600.0 + 2 / 60.0, f.Engine.Time.TimeAsDouble, 1e-3);
        Assert.Equal(3600f + 2 / 60f, f.Engine.Time.Time, 1e-3f);
        // The wait may end in frame 216,000 or the one after, depending on how the sum of steps
        // rounds against 3600.
        Assert.InRange(ended, hour, hour + 1);

        IEnumerator Wait()
        {
            yield return new WaitForSeconds(3600f);
            ended = f.Engine.Time.FrameCount;
        }
    }
}

internal static class RecorderExtensions
{
    /// <summary>Runs an action once from the per-frame point of the next frame.</summary>
    public static void OnceInUpdate(this Component c, Action action)
    {
        var runner = c.SceneObject.AddComponent<OneShot>();
        // Set after AddComponent, which is early enough because the action is read only in Update.
        runner.Action = action;
    }

    private sealed class OneShot : Component
    {
        public Action? Action { get; set; }

        protected internal override void Update()
        {
            Action?.Invoke();
            // The component stays on the object and goes on updating, so clearing the action is
            // what limits it to one run.
            Action = null;
        }
    }
}
