using Sparrowcap.Platform.Automation;
using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Platform.Hosting;

/// <summary>Runs frames with nothing rendered, as fast as they go; engine time comes from the engine's own clock.</summary>
public sealed class HeadlessFrameHost(EngineRuntime engine) : IFrameHost, IScriptHost
{
    public IScriptHost ScriptHost => this;

    public bool CanScreenshot => false;

    public void Run(Action beforeEachFrame)
    {
        while (!engine.IsQuitRequested)
        {
            beforeEachFrame();
            if (engine.IsQuitRequested)
            {
                break;
            }
            engine.Step();
        }
    }

    public void RequestScreenshot(string path, Action<string?> done) => done("nothing is rendered in a headless run");
}
