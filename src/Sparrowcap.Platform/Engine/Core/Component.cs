using System.Collections;
using Sparrowcap.Platform.Engine.Tasks;

namespace Sparrowcap.Platform.Engine.Core;

/// <summary>
/// Behaviour attached to a scene object. The engine calls, in this order:
/// <list type="number">
/// <item><see cref="Awake"/> (created) — once, the first time the object is active in the hierarchy;</item>
/// <item><see cref="OnEnable"/> — each time the component becomes enabled on an active object;</item>
/// <item><see cref="Start"/> — once, before its first <see cref="Update"/>, at the start-up point of the next frame;</item>
/// <item><see cref="Update"/> — once per frame while enabled;</item>
/// <item><see cref="OnDisable"/> — when disabled, deactivated or before destruction (its step-wise tasks end here);</item>
/// <item><see cref="OnDestroy"/> — once, when destroyed (at the end of the frame that asked for it);</item>
/// </list>
/// plus <see cref="OnApplicationQuit"/> for every live component when the app quits.
/// </summary>
public abstract class Component
{
    private SceneObject? sceneObject;
    private bool enabled = true;

    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException("The component is not attached.");

    public Transform Transform => SceneObject.Transform;

    public EngineRuntime Engine => SceneObject.Engine;

    public string Tag => SceneObject.Tag;

    /// <summary>Whether the component wants to run; it runs only while its object is also active in the hierarchy.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }
            enabled = value;
            SceneChanges.HierarchyChanged();
            Engine.Lifecycle.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => IsRunning;

    public bool IsDestroyed { get; internal set; }

    internal bool IsAwake { get; set; }

    internal bool IsStarted { get; set; }

    /// <summary>True between OnEnable and OnDisable.</summary>
    internal bool IsRunning { get; set; }

    internal int UpdateIndex { get; set; } = -1;

    /// <summary>Where the engine's list of every component holds this one; -1 once it is destroyed.</summary>
    internal int AllIndex { get; set; } = -1;

    internal void Attach(SceneObject owner) => sceneObject = owner;

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    /// <summary>
    /// Starts a step-wise task owned by this component. Its first step runs at once, inside this call; it ends when
    /// the routine finishes, when it is stopped, or when this component is disabled or destroyed.
    /// </summary>
    public StepTask StartTask(IEnumerator routine) => Engine.Tasks.Start(this, routine);

    public void StopTask(StepTask? task)
    {
        if (task is not null)
        {
            Engine.Tasks.Stop(task);
        }
    }

    public void StopAllTasks() => Engine.Tasks.StopAll(this);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public override string ToString() => $"{GetType().Name} on {sceneObject?.Path ?? "(detached)"}";
}
