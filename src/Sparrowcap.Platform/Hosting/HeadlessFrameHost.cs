using Sparrowcap.Platform.Automation;
using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Platform.Hosting;

/// <summary>
/// Runs frames with nothing shown, as fast as they go; engine time comes from the engine's own clock.
/// <paramref name="render"/>, when given, runs at each frame's rendering point (off-screen work such as movies).
/// </summary>
public sealed class HeadlessFrameHost(EngineRuntime engine, Action? render = null) : IFrameHost, IScriptHost
{
    public IScriptHost ScriptHost => this;

    public bool CanScreenshot => false;

    public void Run(Action beforeEachFrame) => FrameLoop.Run(engine, static () => true, beforeEachFrame, () => engine.Step(render));

    public void RequestScreenshot(string path, Action<string?> done) => done("nothing is rendered in a headless run");
}
