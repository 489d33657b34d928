using System.Numerics;
using Sparrowcap.Platform.Engine.Diagnostics;
using Sparrowcap.Platform.Engine.Input;
using Sparrowcap.Platform.Engine.Physics;
using Sparrowcap.Platform.Engine.Scenes;
using Sparrowcap.Platform.Engine.Tasks;
using Sparrowcap.Platform.Storage;

namespace Sparrowcap.Platform.Engine.Core;

/// <summary>
/// The engine: scenes, objects and components, and the frame loop. One frame runs:
/// input → early update (AR service and its notifications) → pending starts → per-frame calls →
/// tasks resumed for the next frame and expired delays → before-render notification → rendering (by the host) →
/// end-of-frame tasks → deferred destroys and finished scene loads.
/// </summary>
public sealed class EngineRuntime
{
    [ThreadStatic]
    private static EngineRuntime? m_Current;

    private readonly IFrameClock clock;
    private readonly Dictionary<Type, (int Version, List<Component> Items)> componentsByType = [];
    private readonly IUrlOpener? urlOpener;
    private readonly IFolderOpener? folderOpener;

    public EngineRuntime(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        clock = options.Clock;
        urlOpener = options.UrlOpener;
        folderOpener = options.FolderOpener;
        WallClock = options.WallClock;
        WorkRunner = options.WorkRunner;
        Log = options.Log;
        Random = new RandomGenerator(options.Seed);
        Screen = new ScreenState(options.ScreenWidth, options.ScreenHeight);
        PersistentDataPath = options.PersistentDataPath.Replace('\\', '/').TrimEnd('/');
        FileSystem = options.FileSystem;
        ZipWriter = options.ZipWriter;
        Platform = options.Platform;
        Preferences = options.Preferences ?? PreferenceStore.InMemory(Log);
        Lifecycle = new Lifecycle(this);
        Tasks = new StepTaskScheduler(this);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        m_Current = this;
    }

    /// <summary>
    /// The engine this thread runs: the one whose frame is running, else the one created last. App-wide accessors
    /// that take no engine (single-instance components) reach their scenes through it.
    /// </summary>
    public static EngineRuntime? Current => m_Current;

    public EngineTime Time { get; } = new();

    /// <summary>Whether engine time follows the wall clock (the window), rather than a fixed step.</summary>
    public bool RunsInRealTime => clock.FollowsRealTime;

    public IWallClock WallClock { get; }

    /// <summary>Where background work (<see cref="BackgroundWork{T}"/>) runs.</summary>
    public IWorkRunner WorkRunner { get; }

    public DeveloperLog Log { get; }

    public RandomGenerator Random { get; }

    public InputState Input { get; } = new();

    public ScreenState Screen { get; }

    public ResourceRegistry Resources { get; } = new();

    public SceneManager Scenes { get; }

    public StepTaskScheduler Tasks { get; }

    public Lifecycle Lifecycle { get; }

    public PhysicsWorld Physics { get; }

    /// <summary>The app's persistent data folder ("/" separated, no trailing "/").</summary>
    public string PersistentDataPath { get; }

    /// <summary>Where the app reads and writes its files.</summary>
    public IFileSystem FileSystem { get; }

    /// <summary>Packs folders into zip archives.</summary>
    public IZipWriter ZipWriter { get; }

    public AppPlatform Platform { get; }

    /// <summary>The app's key/value preferences, kept across runs.</summary>
    public PreferenceStore Preferences { get; }

    public bool IsQuitRequested { get; private set; }

    /// <summary>Platform services that update before components (AR tracking) hook in here.</summary>
    public event Action? EarlyUpdate;

    /// <summary>Raised once per rendered frame, just before rendering.</summary>
    public event Action? BeforeRender;

    /// <summary>Raised once when the app is asked to quit.</summary>
    public event Action? QuitRequested;

    /// <summary>Runs one frame; <paramref name="render"/> draws it (none headless).</summary>
    public void Step(Action? render = null)
    {
        m_Current = this;
        float delta = clock.NextFrameDuration(Time.TargetFrameRate);
        Time.FrameCount++;
        Time.DeltaTime = delta;
        Time.TimeAsDouble += delta;

        Input.BeginFrame();
        RaiseEach(EarlyUpdate, "Early update");
        Lifecycle.RunPendingStarts();
        Lifecycle.RunUpdates();
        Tasks.RunFramePoint();
        RaiseEach(BeforeRender, "Before-render handler");
        if (render is not null)
        {
            try
            {
                render();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Failure("Rendering failed", e);
            }
        }
        Tasks.RunEndOfFramePoint();
        Lifecycle.RunPendingDestroys();
        Scenes.CompletePending();
    }

    private void RaiseEach(Action? notification, string what)
    {
        if (notification is null)
        {
            return;
        }
        // Enumerated in place: the invocation list as an array would be a new one every frame.
        foreach (var handler in Delegate.EnumerateInvocationList(notification))
        {
            try
            {
                handler.Invoke();
            }
            catch (Exception e)
            {
                string owner = handler.Target is Component c ? DeveloperLog.Describe(c) : handler.Method.Name;
                Log.Failure($"{what} failed in {owner}", e);
            }
        }
    }

    /// <summary>A new root object in the active scene (the persistent holder when no scene is loaded).</summary>
    public SceneObject CreateObject(string name) => (Scenes.ActiveScene ?? Scenes.PersistentScene).CreateObject(name);

    /// <summary>Builds a copy of a template; its components wake only once the whole copy exists.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        Lifecycle.BeginDeferred();
        try
        {
            var obj = parent is null ? CreateObject(template.Name) : parent.CreateChild(template.Name);
            obj.Transform.Position = position;
            obj.Transform.Rotation = rotation;
            template.Build(obj);
            return obj;
        }
        finally
        {
            Lifecycle.EndDeferred();
        }
    }

    /// <summary>Destroys an object and its children at the end of this frame.</summary>
    public void Destroy(SceneObject obj) => Lifecycle.RequestDestroy(obj);

    /// <summary>Destroys one component at the end of this frame.</summary>
    public void Destroy(Component component) => Lifecycle.RequestDestroy(component);

    /// <summary>Keeps a root object (and its children) alive across scene unloads.</summary>
    public void DontDestroyOnLoad(SceneObject obj) => Scenes.MakePersistent(obj);

    /// <summary>Every loaded object, the persistent ones first, depth first.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        foreach (var root in Scenes.PersistentScene.RootObjects.ToArray())
        {
            foreach (var o in Walk(root))
            {
                yield return o;
            }
        }
        foreach (var scene in Scenes.LoadedScenes.ToArray())
        {
            foreach (var root in scene.RootObjects.ToArray())
            {
                foreach (var o in Walk(root))
                {
                    yield return o;
                }
            }
        }
    }

    private static IEnumerable<SceneObject> Walk(SceneObject root)
    {
        yield return root;
        foreach (var child in root.Children.ToArray())
        {
            foreach (var o in Walk(child))
            {
                yield return o;
            }
        }
    }

    /// <summary>The first active object with the tag, or null.</summary>
    public SceneObject? FindWithTag(string tag) => AllObjects().FirstOrDefault(o => o.Tag == tag && o.ActiveInHierarchy);

    public List<SceneObject> FindObjectsWithTag(string tag) => AllObjects().Where(o => o.Tag == tag && o.ActiveInHierarchy).ToList();

    /// <summary>An active object found by name, or null.</summary>
    public SceneObject? Find(string name) => AllObjects().FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy);

    /// <summary>The first enabled component of the type on an active object, across all loaded scenes.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var c in ComponentsOf<T>())
        {
            if (c.IsRunning)
            {
                return (T)(object)c;
            }
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>() where T : class
    {
        var result = new List<T>();
        FindObjectsOfType(result);
        return result;
    }

    /// <summary>Fills <paramref name="result"/> (emptied first) with the running components of the type, without allocating.</summary>
    public void FindObjectsOfType<T>(List<T> result) where T : class
    {
        result.Clear();
        foreach (var c in ComponentsOf<T>())
        {
            if (c.IsRunning)
            {
                result.Add((T)(object)c);
            }
        }
    }

    // The components of a type in creation order, found again only after the hierarchy changed: a screen of many
    // thousand widgets is not searched through for its cameras and renderers every frame.
    private List<Component> ComponentsOf<T>() where T : class
    {
        int version = SceneChanges.HierarchyVersion;
        if (componentsByType.TryGetValue(typeof(T), out var cached) && cached.Version == version)
        {
            return cached.Items;
        }
        var items = cached.Items ?? [];
        items.Clear();
        foreach (var c in Lifecycle.Components)
        {
            if (c is T)
            {
                items.Add(c);
            }
        }
        componentsByType[typeof(T)] = (version, items);
        return items;
    }

    /// <summary>Asks the app to quit: components hear about it, and the host ends after this frame.</summary>
    public void Quit()
    {
        if (IsQuitRequested)
        {
            return;
        }
        IsQuitRequested = true;
        Lifecycle.NotifyQuit();
        QuitRequested?.Invoke();
    }

    /// <summary>Opens a web address in the browser; only http and https addresses are handed on.</summary>
    public bool OpenUrl(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"Not a web address: {address}");
            return false;
        }
        if (urlOpener is null)
        {
            Log.Info($"Open URL: {uri}");
            return false;
        }
        return urlOpener.Open(uri);
    }

    /// <summary>Shows an existing folder in the file manager; false (logged) when there is none or it cannot be opened.</summary>
    public bool OpenFolder(string path) => OpenFolder(path, out _);

    /// <summary>As <see cref="OpenFolder(string)"/>, saying why for the user when it fails.</summary>
    public bool OpenFolder(string path, out string problem)
    {
        if (!FileSystem.DirectoryExists(path))
        {
            Log.Warning($"Cannot open the folder {path}: it does not exist");
            problem = "it no longer exists";
            return false;
        }
        if (folderOpener is null)
        {
            Log.Info($"Open folder: {path}");
            problem = "there is no file manager to show it in";
            return false;
        }
        bool opened = folderOpener.OpenFolder(path);
        problem = opened ? "" : "the file manager could not be started";
        return opened;
    }
}
