using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Testing;

/// <summary>Runs an engine's frames in tests.</summary>
internal static class EngineSteps
{
    /// <summary>Runs frames until the condition holds; fails after <paramref name="seconds"/> of engine time.</summary>
    public static void Until(EngineRuntime engine, Func<bool> condition, float seconds, string what)
    {
        float end = engine.Time.Time + seconds;
        while (!condition())
        {
            Assert.True(engine.Time.Time < end, $"{what} did not happen within {seconds} s");
            engine.Step();
        }
    }
}
