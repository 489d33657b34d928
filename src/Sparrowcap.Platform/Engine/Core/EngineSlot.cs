using System.Runtime.CompilerServices;

namespace Sparrowcap.Platform.Engine.Core;

/// <summary>
/// A service of a unit above the engine (a share sheet, a video recorder), kept per engine: the composition that
/// builds an engine puts the service in, and the unit that owns the service's type reads it back. The engine itself
/// never names such a service, so it stays below the units that need it.
/// </summary>
public sealed class EngineSlot<T> where T : class
{
    private readonly ConditionalWeakTable<EngineRuntime, T> values = new();

    /// <summary>The service put into <paramref name="engine"/>, or null when it has none.</summary>
    public T? Of(EngineRuntime engine) => values.TryGetValue(engine, out var value) ? value : null;

    /// <summary>Gives <paramref name="engine"/> this service (none with null), replacing any earlier one.</summary>
    public void Put(EngineRuntime engine, T? value)
    {
        if (value is null)
        {
            values.Remove(engine);
        }
        else
        {
            values.AddOrUpdate(engine, value);
        }
    }
}
