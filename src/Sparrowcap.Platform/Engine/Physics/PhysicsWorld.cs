/*
 * Answers raycasts by testing each collider the engine finds, so the cost of a call grows with
 * their number. The out-parameter overload only repackages the nullable result of the other one.
 */
using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Platform.Engine.Physics;

/// <summary>Raycasts against the colliders of every loaded, active object.</summary>
public sealed class PhysicsWorld
{
    private readonly EngineRuntime engine;

    internal PhysicsWorld(EngineRuntime engine)
    {
        this.engine = engine;
    }

    /// <summary>The nearest collider the ray hits within <paramref name="maxDistance"/>, or null.</summary>
    public RaycastHit? Raycast(Ray ray, float maxDistance = float.PositiveInfinity)
    {
        RaycastHit? best = null;
        foreach (var collider in engine.FindObjectsOfType<Collider>())
        {
            // The limit is inclusive, and the strict comparison keeps the first collider found
            // when two hits are equally far.
            if (collider.Intersect(ray) is { } hit && hit.Distance <= maxDistance && (best is null || hit.Distance < best.Value.Distance))
            {
                best = hit;
            }
        }
        return best;
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        var result = Raycast(ray, maxDistance);
        // On a miss this is the default hit, whose Collider is null, so callers must check the
        // returned bool first.
        hit = result.GetValueOrDefault();
        return result.HasValue;
    }
}
