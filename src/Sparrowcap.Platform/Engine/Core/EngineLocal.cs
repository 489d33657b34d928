using System.Runtime.CompilerServices;

namespace Sparrowcap.Platform.Engine.Core;

/// <summary>
/// Class-wide state that belongs to one engine: each engine sees its own value, made on first use, so that
/// separate engines (tests, tools) never share it. The value lives as long as its engine.
/// </summary>
public sealed class EngineLocal<T> where T : class, new()
{
    private readonly ConditionalWeakTable<EngineRuntime, T> values = new();

    /// <summary>The value of <paramref name="engine"/>, made on first use.</summary>
    public T For(EngineRuntime engine) => values.GetValue(engine, _ => new T());

    /// <summary>The value of the engine this thread runs (<see cref="EngineRuntime.Current"/>).</summary>
    /// <exception cref="InvalidOperationException">No engine has been made on this thread.</exception>
    public T Current => For(EngineRuntime.Current ?? throw new InvalidOperationException($"No engine is running, so there is no {typeof(T).Name}."));
}
