/*
 * Checks how a Singleton component is created on demand, adopted from a scene, kept apart per
 * engine and refused after shutdown. Central is the sample type. Its Instance property works on
 * the current engine, while GetInstance names the engine, so tests that use Instance depend on
 * NewEngine having just made its engine current.
 */
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Scenes;

namespace Sparrowcap.Platform.Tests.Engine;

public sealed class Central : Singleton<Central>
{
    /// <summary>
    /// Counts Awake calls, so that a test can tell one creation from a repeated one.
    /// </summary>
    public int Awakened;

    protected internal override void Awake() => Awakened++;
}

public class SingletonTests
{
    /// <summary>
    /// The full type name followed by a suffix, as the engine names an object it creates for a
    /// singleton. It must follow any rename of Central or its namespace.
    /// </summary>
    private const string CreatedName = "Sparrowcap.Platform.Tests.Engine.Central (Singleton)";

    private static EngineRuntime NewEngine(Action<Scene>? level = null)
    {
        var engine = new EngineRuntime();
        engine.Scenes.Register("Main", _ => { });
        engine.Scenes.Register("Level", level ?? (_ => { }));
        engine.Scenes.LoadNow("Main");
        return engine;
    }

    [Fact]
    public void The_first_request_creates_a_named_instance_that_outlives_scene_changes()
    {
        var engine = NewEngine();
        // No Central exists yet, so this read creates one, and Awake has run by the time it
        // returns.
        var first = Central.Instance!;
        Assert.Equal(CreatedName, first.SceneObject.Name);
        Assert.Equal(1, first.Awakened);
        Assert.Same(first, Central.Instance);

        engine.Scenes.LoadSceneAsync("Level", LoadSceneMode.Single);
        engine.Step();
        engine.Step();
        Assert.False(first.IsDestroyed);
        Assert.Same(first, Central.GetInstance(engine));
        // The created object sits in the persistent scene, which is why the single load did not
        // destroy it.
        Assert.Same(engine.Scenes.PersistentScene, first.SceneObject.Scene);
        Assert.Single(engine.FindObjectsOfType<Central>());
    }

    [Fact]
    public void An_instance_placed_in_a_scene_is_used_as_it_is_and_lives_with_its_scene()
    {
        Central? placed = null;
        // The component is added while Level is being built, before anything has asked for an
        // instance.
        var engine = NewEngine(s => placed = s.CreateObject("Placed").AddComponent<Central>());
        engine.Scenes.LoadSceneAsync("Level");
        engine.Step();
        engine.Step();

        Assert.Same(placed, Central.Instance);
        Assert.Equal("Placed", placed!.SceneObject.Name);
        Assert.Equal("Level", placed.SceneObject.Scene.Name);
        // No second object was created on demand beside the placed one.
        Assert.Null(engine.Find(CreatedName));

        engine.Scenes.UnloadSceneAsync("Level");
        engine.Step();
        engine.Step();
        Assert.True(placed.IsDestroyed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_the_app_quits_or_the_instance_is_destroyed_requests_get_null_with_a_warning(bool quit)
    {
        var engine = NewEngine();
        // The instance must exist first, because both cases test what happens after it has gone.
        var instance = Central.Instance!;
        if (quit)
        {
            engine.Quit();
        }
        else
        {
            engine.Destroy(instance.SceneObject);
            // Destroy is deferred, so a frame has to pass before the instance counts as destroyed.
            // Quit takes effect without one.
            engine.Step();
        }
        Assert.Null(Central.Instance);
        Assert.Contains(engine.Log.Lines, l => l.Level == Platform.Engine.Diagnostics.LogLevel.Warning
            && l.Text == "[Singleton] Instance 'Sparrowcap.Platform.Tests.Engine.Central' already destroyed. Returning null.");
        Assert.True(Central.IsShutDown(engine));
    }

    [Fact]
    public void Separate_engines_keep_separate_instances()
    {
        var one = NewEngine();
        var a = Central.GetInstance(one);
        var two = NewEngine();
        var b = Central.GetInstance(two);
        // Shuts down the first engine only; the second goes on returning its own instance.
        one.Quit();
        Assert.NotSame(a, b);
        Assert.Same(b, Central.GetInstance(two));
        Assert.Null(Central.GetInstance(one));
    }
}
