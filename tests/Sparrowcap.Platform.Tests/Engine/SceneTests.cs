/*
 * Checks loading and unloading of scenes, lookup of objects and components, templates, sibling
 * order, and state that belongs to one engine among several. NewEngine supplies an engine with
 * Main loaded and Level registered but not loaded. Asynchronous scene operations and Destroy take
 * effect only as frames run, so the tests call Step between a request and its check. The last two
 * tests rely on which engine is current, so the order in which engines are created and stepped
 * matters there.
 */
using System.Numerics;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Scenes;

namespace Sparrowcap.Platform.Tests.Engine;

public class SceneTests
{
    /// <summary>
    /// Steps no frame, so FrameCount is still zero when a test begins. Main holds one object tagged
    /// "keeper"; Level would add two tagged "level", a root and its child.
    /// </summary>
    private static EngineRuntime NewEngine()
    {
        var engine = new EngineRuntime();
        engine.Scenes.Register("Main", s => s.CreateObject("Keeper").Tag = "keeper");
        engine.Scenes.Register("Level", s =>
        {
            var root = s.CreateObject("LevelRoot");
            root.Tag = "level";
            root.CreateChild("Inner").Tag = "level";
        });
        engine.Scenes.LoadNow("Main");
        return engine;
    }

    [Fact]
    public void Additive_load_completes_a_frame_later_with_one_notification_and_unload_removes_it()
    {
        var engine = NewEngine();
        var loadedNames = new List<(string, LoadSceneMode, int)>();
        // Subscribed after Main was loaded, so only the additive load can appear in the list.
        engine.Scenes.SceneLoaded += (s, mode) => loadedNames.Add((s.Name, mode, engine.Time.FrameCount));
        var requester = engine.CreateObject("Requester").AddComponent<Probe>();
        SceneOperation? op = null;
        // The request is made from inside a frame, and ??= keeps later updates from asking again.
        requester.OnUpdate = _ => op ??= engine.Scenes.LoadSceneAsync("Level", LoadSceneMode.Additive);
        engine.Step();
        // Frame 1 made the request and must not finish it, so only Main is counted.
        Assert.False(op!.IsDone);
        Assert.Equal(1, engine.Scenes.SceneCount);
        engine.Step();
        Assert.True(op.IsDone);
        // Exactly one notification, raised in frame 2, the frame after the request.
        Assert.Equal(new[] { ("Level", LoadSceneMode.Additive, 2) }, loadedNames);
        Assert.Equal(2, engine.Scenes.SceneCount);
        Assert.True(engine.Scenes.IsLoaded("Level"));
        Assert.Equal(2, engine.FindObjectsWithTag("level").Count);

        engine.Scenes.UnloadSceneAsync("Level");
        engine.Step();
        engine.Step();
        Assert.False(engine.Scenes.IsLoaded("Level"));
        Assert.Empty(engine.FindObjectsWithTag("level"));
        Assert.NotNull(engine.FindWithTag("keeper"));
    }

    [Fact]
    public void Unknown_scenes_are_refused_with_an_error_line()
    {
        var engine = NewEngine();
        Assert.Null(engine.Scenes.LoadSceneAsync("Nowhere"));
        // Level is registered but not loaded, so there is nothing to unload. Together with the
        // unknown name above, that makes the two error lines.
        Assert.Null(engine.Scenes.UnloadSceneAsync("Level"));
        Assert.Equal(2, engine.Log.Lines.Count(l => l.Level == Sparrowcap.Platform.Engine.Diagnostics.LogLevel.Error));
    }

    [Fact]
    public void Single_load_replaces_scenes_but_persistent_objects_survive()
    {
        var engine = NewEngine();
        var kept = engine.FindWithTag("keeper")!;
        // Must come before the single load, which destroys what is left in Main, as the doomed
        // object shows.
        engine.DontDestroyOnLoad(kept);
        var doomed = engine.Scenes.GetSceneByName("Main")!.CreateObject("Doomed");
        engine.Scenes.LoadSceneAsync("Level", LoadSceneMode.Single);
        engine.Step();
        engine.Step();
        // The kept object lives on, yet the scene that holds it is not listed among the loaded
        // scenes.
        Assert.Equal(new[] { "Level" }, engine.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.True(doomed.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.Same(kept, engine.FindWithTag("keeper"));
    }

    /// <summary>
    /// Has no members; it lets the lookups below search by an interface that is not itself a
    /// component type.
    /// </summary>
    private interface IMarker
    {
    }

    private sealed class Marked : Component, IMarker
    {
    }

    private sealed class Other : Component
    {
    }

    [Fact]
    public void Components_are_found_by_type_and_interface_on_objects_children_parents_and_everywhere()
    {
        var engine = NewEngine();
        var scene = engine.Scenes.LoadedScenes[0];
        var root = scene.CreateObject("Root");
        var mid = root.CreateChild("Mid");
        var leaf = mid.CreateChild("Leaf");
        var marked = leaf.AddComponent<Marked>();
        root.AddComponent<Other>();

        Assert.Same(marked, root.GetComponentInChildren<IMarker>());
        // GetComponent looks at the object itself only, and the marker sits two levels below.
        Assert.Null(root.GetComponent<IMarker>());
        Assert.NotNull(leaf.GetComponentInParent<Other>());
        Assert.Same(marked, engine.FindObjectOfType<IMarker>());
        Assert.Single(engine.FindObjectsOfType<Marked>());
        Assert.Same(leaf, root.FindDescendant("Leaf"));
        Assert.Equal("Root/Mid/Leaf", leaf.Path);

        // Leaf itself stays switched on, but an inactive ancestor is enough to hide its components
        // from searches that do not ask for inactive ones.
        mid.SetActive(false);
        Assert.Null(root.GetComponentInChildren<IMarker>());
        Assert.Same(marked, root.GetComponentInChildren<IMarker>(includeInactive: true));
        Assert.Null(engine.FindObjectOfType<IMarker>());
    }

    [Fact]
    public void Templates_instantiate_independent_copies_at_a_pose_under_a_parent()
    {
        var engine = NewEngine();
        // The callback builds the object's content, so each Instantiate yields its own child and
        // Marked component instead of sharing them.
        var template = new Template("Marker", o =>
        {
            o.Tag = "anchor";
            o.CreateChild("Visual").AddComponent<Marked>();
        });
        engine.Resources.Register("Marker", template);
        var holder = engine.CreateObject("Holder");
        // Moves the parent off the origin so that world and local positions of the copy differ.
        holder.Transform.Position = new Vector3(1, 0, 0);
        var loaded = engine.Resources.Load<Template>("Marker")!;
        var a = engine.Instantiate(loaded, new Vector3(0, 1, 0), Quaternion.Identity, holder);
        var b = engine.Instantiate(loaded, new Vector3(0, 2, 0), Quaternion.Identity);
        Assert.Equal(new Vector3(0, 1, 0), a.Transform.Position);
        // The given pose is in world space: (0, 1, 0) less the holder's (1, 0, 0) gives (-1, 1,
        // 0).
        Assert.Equal(new Vector3(-1, 1, 0), a.Transform.LocalPosition);
        Assert.Same(holder, a.Parent);
        Assert.Equal(2, engine.FindObjectsWithTag("anchor").Count);
        Assert.NotSame(a.GetComponentInChildren<Marked>(), b.GetComponentInChildren<Marked>());
        Assert.Null(engine.Resources.Load<Template>("Missing"));

        engine.Destroy(a);
        // Destruction is completed by the frame, which also takes the copy out of its parent's
        // child list.
        engine.Step();
        Assert.Single(engine.FindObjectsWithTag("anchor"));
        Assert.Empty(holder.Children);
    }

    [Fact]
    public void Sibling_index_moves_children_and_roots_within_their_list_and_clamps()
    {
        var engine = NewEngine();
        var scene = engine.Scenes.LoadedScenes[0];
        var parent = scene.CreateObject("Parent");
        var a = parent.CreateChild("A");
        parent.CreateChild("B");
        var c = parent.CreateChild("C");
        c.SetSiblingIndex(0);
        // A, B, C became C, A, B with the move above. Index 99 is clamped to the last place,
        // giving C, B, A.
        a.SetSiblingIndex(99);
        Assert.Equal(new[] { "C", "B", "A" }, parent.Children.Select(o => o.Name));
        Assert.Equal(2, a.GetSiblingIndex());
        c.SetSiblingIndex(-5);
        Assert.Equal(0, c.GetSiblingIndex());

        // Root objects are ordered within their scene in the same way; Keeper was created first
        // and now moves to index 1.
        parent.SetAsFirstSibling();
        Assert.Equal(new[] { "Parent", "Keeper" }, scene.RootObjects.Select(o => o.Name));
        Assert.Equal(1, scene.RootObjects[1].GetSiblingIndex());
    }

    [Fact]
    public void The_current_engine_is_the_one_whose_frame_runs()
    {
        var first = NewEngine();
        var second = NewEngine();
        // Creating and loading the second engine made it current, although neither has run a
        // frame.
        Assert.Same(second, EngineRuntime.Current);
        first.Step();
        Assert.Same(first, EngineRuntime.Current);
    }

    private sealed class Counter
    {
        public int Value;
    }

    [Fact]
    public void Engine_local_state_is_kept_apart_per_engine_and_follows_the_running_engine()
    {
        var local = new EngineLocal<Counter>();
        var first = NewEngine();
        var second = NewEngine();
        // Current resolves to the second engine here, so the first engine's counter stays at zero.
        local.Current.Value = 2;
        Assert.Equal(2, local.For(second).Value);
        Assert.Equal(0, local.For(first).Value);

        // Stepping the first engine makes it current, so the increment raises its counter from 0
        // to 1 and leaves the other at 2.
        first.Step();
        local.Current.Value++;
        Assert.Equal(1, local.For(first).Value);
        Assert.Equal(2, local.For(second).Value);
        // Repeated requests for one engine must return the same object, or its state would be lost
        // between calls.
        Assert.Same(local.For(first), local.For(first));
    }
}
