using Sparrowcap.Platform.Automation;

namespace Sparrowcap.Platform.Hosting;

/// <summary>Runs an engine's frames (a window, or none): until the app quits or the host itself stops.</summary>
public interface IFrameHost
{
    /// <summary>What scripts may ask of this host.</summary>
    IScriptHost ScriptHost { get; }

    /// <summary>Runs frames, calling <paramref name="beforeEachFrame"/> before each, until the engine is asked to quit.</summary>
    void Run(Action beforeEachFrame);
}
