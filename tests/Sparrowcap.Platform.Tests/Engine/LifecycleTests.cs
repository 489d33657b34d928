/*
 * Checks which lifecycle calls a component receives, and when, as objects are built, activated,
 * disabled, destroyed or fail. AddProbe attaches a Probe that writes "label.Call" lines into the
 * fixture's list, and the tests compare that list with an exact sequence. Most of them clear the
 * list after setup, so that only the calls under test remain.
 */
using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Platform.Tests.Engine;

public class LifecycleTests
{
    /// <summary>
    /// Sets the thread-static defaults before AddComponent, because a Probe reads them while it is
    /// constructed and may receive Awake and OnEnable before AddComponent returns. Setting Calls
    /// and Label afterwards would miss those two calls.
    /// </summary>
    private static Probe AddProbe(EngineFixture f, SceneObject obj, string label)
    {
        Probe.Ambient = f.Calls;
        Probe.AmbientLabel = label;
        return obj.AddComponent<Probe>();
    }

    [Fact]
    public void Calls_come_in_lifecycle_order_and_destroy_waits_for_the_end_of_the_frame()
    {
        var f = new EngineFixture();
        var obj = f.Scene.CreateObject("A");
        AddProbe(f, obj, "p");
        f.Calls.Clear();
        f.Frames(2);
        f.Engine.Destroy(obj);
        // Destroy only marks the object. It still gets the Update of the third frame, and
        // OnDisable and OnDestroy follow at that frame's end.
        Assert.False(obj.IsDestroyed);
        f.Frames(1);
        Assert.Equal(new[] { "p.Start", "p.Update", "p.Update", "p.Update", "p.OnDisable", "p.OnDestroy" }, f.Calls);
        Assert.True(obj.IsDestroyed);
        Assert.Empty(f.Scene.RootObjects);
    }

    [Fact]
    public void Scene_build_wakes_components_only_after_the_whole_tree_exists()
    {
        var calls = new List<string>();
        SceneObject? second = null;
        var f = new EngineFixture(scene =>
        {
            var a = scene.CreateObject("A");
            var probe = a.AddComponent<Probe>();
            // Replacing the log and label after AddComponent works here because Awake is held back
            // until the build callback returns.
            probe.Calls = calls;
            probe.Label = "a";
            calls.Add("built a");
            second = scene.CreateObject("B");
            second.Tag = "later";
        });
        Assert.Equal(new[] { "built a", "a.Awake", "a.OnEnable" }, calls);
        Assert.NotNull(f.Engine.FindWithTag("later"));
    }

    [Fact]
    public void Objects_created_during_a_frame_start_next_frame_and_inactive_ones_sleep()
    {
        var f = new EngineFixture();
        var spawner = AddProbe(f, f.Scene.CreateObject("Spawner"), "s");
        Probe? child = null;
        spawner.OnUpdate = s =>
        {
            // The spawner updates in both frames, so this guard keeps it to one child.
            if (child is null)
            {
                child = AddProbe(f, f.Scene.CreateObject("Child"), "c");
            }
        };
        var sleeper = f.Scene.CreateObject("Sleeper");
        sleeper.SetActive(false);
        AddProbe(f, sleeper, "z");
        f.Calls.Clear();
        f.Frames(2);
        // In frame 1 the child wakes inside the spawner's Update but does not start. Its Start
        // comes at the head of frame 2, before the updates. The sleeper adds nothing.
        Assert.Equal(new[] { "s.Start", "s.Update", "c.Awake", "c.OnEnable", "c.Start", "s.Update", "c.Update" }, f.Calls);

        f.Calls.Clear();
        sleeper.SetActive(true);
        Assert.Equal(new[] { "z.Awake", "z.OnEnable" }, f.Calls);
    }

    [Fact]
    public void Disabling_and_deactivating_parents_disable_components_once()
    {
        var f = new EngineFixture();
        var parent = f.Scene.CreateObject("Parent");
        var child = parent.CreateChild("Child");
        var p = AddProbe(f, child, "c");
        // Uses up Start, so that the later frame yields only an Update.
        f.Frames(1);
        f.Calls.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        p.Enabled = false;
        // The parent is active again, but the component's own Enabled flag is still false, so
        // OnEnable must wait for the next assignment.
        parent.SetActive(true);
        Assert.DoesNotContain("c.OnEnable", f.Calls);
        p.Enabled = true;
        f.Frames(1);
        Assert.Equal(new[] { "c.OnDisable", "c.OnEnable", "c.Update" }, f.Calls);
    }

    [Fact]
    public void A_failing_component_is_logged_with_its_path_and_the_loop_goes_on()
    {
        var f = new EngineFixture();
        var root = f.Scene.CreateObject("Root");
        var bad = AddProbe(f, root.CreateChild("Bad"), "bad");
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        AddProbe(f, f.Scene.CreateObject("Good"), "good");
        f.Calls.Clear();
        f.Frames(2);
        // The failing probe was added first, so two updates of the good one show that the
        // exception did not cut either frame short.
        Assert.Equal(2, f.Calls.Count(c => c == "good.Update"));
        Assert.Contains(f.Engine.Log.Texts, t => t.Contains("Root/Bad") && t.Contains("boom"));
    }

    [Fact]
    public void Quit_reaches_every_live_component()
    {
        var f = new EngineFixture();
        AddProbe(f, f.Scene.CreateObject("A"), "a");
        f.Engine.Quit();
        Assert.Contains("a.Quit", f.Calls);
        Assert.True(f.Engine.IsQuitRequested);
    }
}
