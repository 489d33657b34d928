/*
 * Checks the order of the points within one engine frame, and that an exception at one point
 * leaves the others running. Frame builds an engine in which handlers, tasks, a component and a
 * pending scene load all write to one shared list. The tests then step that engine and compare the
 * list with m_Order. The setup itself runs no frame, so what the list holds comes from the Step
 * calls in the tests.
 */
using System.Collections;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Diagnostics;
using Sparrowcap.Platform.Engine.Tasks;

namespace Sparrowcap.Platform.Tests.Engine;

/// <summary>A probe at every point of a frame: the order they run in, and that one failing point stops no other.</summary>
public class FrameOrderTests
{
    /// <summary>
    /// The expected sequence of one frame. The strings must match those added in Probe and Frame
    /// exactly, since the tests compare them as text.
    /// </summary>
    private static readonly string[] m_Order =
    [
        "early update", "start", "update", "next-frame task", "before render", "render", "end of frame", "deferred destroy", "scene loaded",
    ];

    /// <summary>Notes its start and update, and asks for its own destruction in its update.</summary>
    private sealed class Probe : Component
    {
        public List<string> Calls { get; set; } = [];

        protected internal override void Start() => Calls.Add("start");

        protected internal override void Update()
        {
            Calls.Add("update");
            // The destruction is only requested here. OnDestroy adds its entry after the
            // end-of-frame one, which is what m_Order expects.
            Engine.Destroy(SceneObject);
        }

        protected internal override void OnDestroy() => Calls.Add("deferred destroy");
    }

    private sealed class TaskHolder : Component;

    private static (EngineRuntime Engine, List<string> Calls, Action Render) Frame(string? failing)
    {
        var engine = new EngineRuntime();
        engine.Scenes.Register("Test", _ => { });
        engine.Scenes.Register("Other", _ => { });
        engine.Scenes.LoadNow("Test");
        var calls = new List<string>();
        void At(string point)
        {
            if (point == failing)
            {
                throw new InvalidOperationException("probe failed at " + point);
            }
            // A failing point throws before this line, so it leaves no entry and the tests can
            // drop it from the expected order.
            calls.Add(point);
        }
        // Each point that can fail has a second handler after the failing one: it must still run.
        engine.EarlyUpdate += () => At("early update");
        engine.EarlyUpdate += () => calls.Add("early update, next handler");
        engine.BeforeRender += () => At("before render");
        engine.BeforeRender += () => calls.Add("before render, next handler");
        // Subscribed after Test has loaded, so only the load of Other is recorded.
        engine.Scenes.SceneLoaded += (_, _) => calls.Add("scene loaded");
        var holder = engine.CreateObject("Tasks").AddComponent<TaskHolder>();
        // The first step of a task runs inside StartTask, so both tasks are already parked at
        // their yield when the frame begins.
        holder.StartTask(Wait(null, "next-frame task"));
        holder.StartTask(Wait(new WaitForEndOfFrame(), "end of frame"));
        var probe = engine.CreateObject("Probe").AddComponent<Probe>();
        // Start and Update run only once a frame is stepped, so the shared list is in place before
        // the probe first writes.
        probe.Calls = calls;
        // Asked for before the frame, so that it finishes at the frame's end.
        engine.Scenes.LoadSceneAsync("Other");
        return (engine, calls, () => At("render"));

        IEnumerator Wait(object? wait, string point)
        {
            yield return wait;
            calls.Add(point);
        }
    }

    [Fact]
    public void A_frame_runs_its_points_in_the_engines_order()
    {
        var (engine, calls, render) = Frame(failing: null);

        engine.Step(render);

        Assert.Equal(m_Order, calls.Where(c => !c.EndsWith("next handler", StringComparison.Ordinal)));
        Assert.DoesNotContain(engine.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData("early update")]
    [InlineData("before render")]
    [InlineData("render")]
    public void A_point_that_throws_is_logged_with_its_exception_and_every_other_point_runs(string failing)
    {
        var (engine, calls, render) = Frame(failing);

        engine.Step(render);
        // The second frame shows that the loop survives the failure, and gives the failing point a
        // second chance to throw.
        engine.Step(render);

        // Nine points less the failing one leave eight, so Take(8) compares the first frame and
        // ignores what the second one adds.
        Assert.Equal(m_Order.Where(p => p != failing), calls.Where(c => !c.EndsWith("next handler", StringComparison.Ordinal)).Take(m_Order.Length - 1));
        // Render is a single callback passed to Step, so it has no next handler to look for.
        if (failing != "render")
        {
            Assert.Contains(failing + ", next handler", calls);
        }
        var errors = engine.Log.Lines.Where(l => l.Level == LogLevel.Error).ToList();
        // One error for each of the two frames.
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.IsType<InvalidOperationException>(e.Exception));
        Assert.All(errors, e => Assert.Contains("probe failed at " + failing, e.Text, StringComparison.Ordinal));
    }
}
