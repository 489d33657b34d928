using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Scenes;

namespace Sparrowcap.Platform.Tests.Engine;

/// <summary>A headless engine with one loaded scene and a shared call log for lifecycle probes.</summary>
internal sealed class EngineFixture
{
    public EngineFixture(Action<Scene>? build = null)
    {
        Engine = new EngineRuntime(new EngineOptions { Seed = 7 });
        Engine.Scenes.Register("Test", build ?? (_ => { }));
        Scene = Engine.Scenes.LoadNow("Test");
    }

    public EngineRuntime Engine { get; }

    public Scene Scene { get; }

    public List<string> Calls { get; } = Probe.Ambient = [];

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Engine.Step();
        }
    }
}

/// <summary>Writes every lifecycle call into the fixture's log as "name.Call".</summary>
internal class Probe : Component
{
    /// <summary>The log new probes write to, so that calls made inside AddComponent are seen too.</summary>
    [ThreadStatic]
    public static List<string>? Ambient;

    public List<string>? Calls { get; set; } = Ambient;

    [ThreadStatic]
    public static string? AmbientLabel;

    public string Label { get; set; } = AmbientLabel ?? "p";

    public Action<Probe>? OnUpdate { get; set; }

    private void Note(string call) => Calls?.Add($"{Label}.{call}");

    protected internal override void Awake() => Note("Awake");

    protected internal override void OnEnable() => Note("OnEnable");

    protected internal override void Start() => Note("Start");

    protected internal override void Update()
    {
        Note("Update");
        OnUpdate?.Invoke(this);
    }

    protected internal override void OnDisable() => Note("OnDisable");

    protected internal override void OnDestroy() => Note("OnDestroy");

    protected internal override void OnApplicationQuit() => Note("Quit");
}
