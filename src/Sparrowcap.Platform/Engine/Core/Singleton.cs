using System.Runtime.CompilerServices;

namespace Sparrowcap.Platform.Engine.Core;

/// <summary>
/// The base of a component that exists once and is reached from anywhere as <c>T.Instance</c>: the instance placed
/// in a loaded scene, or one created on first request (kept across scene unloads). Once the app quits or the
/// instance is destroyed, requests get null. The state is class-wide per T and, inside that, per engine, so that
/// separate engines (tests, tools) never share an instance.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    private static readonly object m_Lock = new();
    private static readonly ConditionalWeakTable<EngineRuntime, T> m_Instance = new();
    private static readonly ConditionalWeakTable<EngineRuntime, object> m_ShuttingDown = new();

    /// <summary>The one instance of T in the current engine, found or created; null once it shut down.</summary>
    public static T? Instance
    {
        get
        {
            var engine = EngineRuntime.Current ?? throw new InvalidOperationException($"No engine is running, so there is no {typeof(T).Name}.");
            return GetInstance(engine);
        }
    }

    /// <summary>The one instance of T in <paramref name="engine"/>, found or created; null once it shut down.</summary>
    public static T? GetInstance(EngineRuntime engine)
    {
        if (IsShutDown(engine))
        {
            engine.Log.Warning("[Singleton] Instance '" + typeof(T).FullName + "' already destroyed. Returning null.");
            return null;
        }
        lock (m_Lock)
        {
            if (!m_Instance.TryGetValue(engine, out var instance) || instance.IsDestroyed)
            {
                instance = engine.FindObjectOfType<T>();
                if (instance is null)
                {
                    var obj = engine.CreateObject(typeof(T).FullName + " (Singleton)");
                    instance = obj.AddComponent<T>();
                    engine.DontDestroyOnLoad(obj);
                }
                m_Instance.AddOrUpdate(engine, instance);
            }
            return instance;
        }
    }

    /// <summary>Whether T's instance of the engine has shut down (the app quit or the instance was destroyed).</summary>
    public static bool IsShutDown(EngineRuntime engine) => m_ShuttingDown.TryGetValue(engine, out _);

    // Sealed so that no subclass can forget the shutdown.
    protected internal sealed override void OnApplicationQuit() => ShutDown();

    protected internal sealed override void OnDestroy() => ShutDown();

    private void ShutDown() => m_ShuttingDown.AddOrUpdate(Engine, this);
}
