using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Platform.Engine.Scenes;

/// <summary>Named scene builders, loaded and unloaded by name, additively and asynchronously.</summary>
public sealed class SceneManager
{
    /// <summary>Name of the scene that holds the objects marked to survive scene unloads.</summary>
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly EngineRuntime engine;
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private readonly List<Scene> loaded = [];
    private readonly List<SceneOperation> pending = [];

    internal SceneManager(EngineRuntime engine)
    {
        this.engine = engine;
        PersistentScene = new Scene(engine, PersistentSceneName) { IsLoaded = true };
    }

    /// <summary>Raised on the main thread when a scene has finished loading, with the mode it was loaded in.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    public event Action<Scene>? SceneUnloaded;

    public Scene PersistentScene { get; }

    /// <summary>The scene new objects go into when no scene is named (the first loaded one).</summary>
    public Scene? ActiveScene { get; set; }

    /// <summary>Loaded scenes, without the persistent holder.</summary>
    public IReadOnlyList<Scene> LoadedScenes => loaded;

    public int SceneCount => loaded.Count;

    public IEnumerable<string> RegisteredNames => builders.Keys;

    public void Register(string name, Action<Scene> build) => builders[name] = build;

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    public bool IsLoaded(string name) => GetSceneByName(name) is not null;

    public Scene? GetSceneByName(string name) => loaded.FirstOrDefault(s => s.Name == name);

    /// <summary>Builds and opens a scene at once (the first scene of the app).</summary>
    public Scene LoadNow(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!builders.ContainsKey(name))
        {
            throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        }
        if (mode == LoadSceneMode.Single)
        {
            foreach (var s in loaded.ToArray())
            {
                Unload(s);
            }
        }
        return Build(name);
    }

    /// <summary>Starts loading a scene; null (and an error line) when no scene of that name is registered.</summary>
    public SceneOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Additive)
    {
        if (!builders.ContainsKey(name))
        {
            engine.Log.Error($"Scene '{name}' couldn't be loaded because it is not registered");
            return null;
        }
        var op = new SceneOperation(name, true, mode, engine.Time.FrameCount);
        pending.Add(op);
        return op;
    }

    /// <summary>Starts unloading a loaded scene; null (and an error line) when it is not loaded.</summary>
    public SceneOperation? UnloadSceneAsync(string name)
    {
        if (!IsLoaded(name) && !pending.Any(p => p.IsLoad && p.SceneName == name))
        {
            engine.Log.Error($"Scene '{name}' couldn't be unloaded because it is not loaded");
            return null;
        }
        var op = new SceneOperation(name, false, LoadSceneMode.Additive, engine.Time.FrameCount);
        pending.Add(op);
        return op;
    }

    /// <summary>Finishes the operations requested before this frame, in the order they were asked for.</summary>
    internal void CompletePending()
    {
        if (pending.Count == 0)
        {
            return;
        }
        int frame = engine.Time.FrameCount;
        var due = pending.Where(p => p.RequestedFrame < frame).ToList();
        foreach (var op in due)
        {
            pending.Remove(op);
            if (op.IsLoad)
            {
                if (op.Mode == LoadSceneMode.Single)
                {
                    foreach (var s in loaded.ToArray())
                    {
                        Unload(s);
                    }
                }
                var scene = Build(op.SceneName);
                op.Finish();
                Raise(() => SceneLoaded?.Invoke(scene, op.Mode));
            }
            else
            {
                if (GetSceneByName(op.SceneName) is { } scene)
                {
                    Unload(scene);
                }
                op.Finish();
            }
        }
    }

    private Scene Build(string name)
    {
        var scene = new Scene(engine, name);
        loaded.Add(scene);
        ActiveScene ??= scene;
        engine.Lifecycle.BeginDeferred();
        try
        {
            builders[name](scene);
        }
        catch (Exception e)
        {
            engine.Log.Failure($"Building scene '{name}' failed", e);
        }
        finally
        {
            scene.IsLoaded = true;
            engine.Lifecycle.EndDeferred();
        }
        return scene;
    }

    private void Unload(Scene scene)
    {
        foreach (var root in scene.RootObjects.ToArray())
        {
            engine.Lifecycle.DestroyNow(root);
        }
        scene.IsLoaded = false;
        loaded.Remove(scene);
        if (ActiveScene == scene)
        {
            ActiveScene = loaded.FirstOrDefault();
        }
        Raise(() => SceneUnloaded?.Invoke(scene));
    }

    private void Raise(Action notify)
    {
        try
        {
            notify();
        }
        catch (Exception e)
        {
            engine.Log.Failure("Scene notification handler failed", e);
        }
    }

    /// <summary>Moves a root object into the persistent holder so that it survives scene unloads.</summary>
    internal void MakePersistent(SceneObject obj)
    {
        if (obj.Parent is not null)
        {
            obj.SetParent(null);
        }
        obj.Scene.RemoveRoot(obj);
        PersistentScene.AddRoot(obj);
    }
}
