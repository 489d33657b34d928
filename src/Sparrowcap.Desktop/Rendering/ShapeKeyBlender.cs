using System.Numerics;
using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Desktop.Rendering;

/// <summary>Applies shape-key weights (0..100) to a mesh's vertices.</summary>
public static class ShapeKeyBlender
{
    /// <summary>Whether any weight names one of the mesh's shape keys with a non-zero value.</summary>
    public static bool Deforms(Mesh mesh, IReadOnlyDictionary<string, float> weights) =>
        weights.Any(w => w.Value != 0f && mesh.ShapeKeys.ContainsKey(w.Key));

    /// <summary>
    /// The blended vertex positions: base + Σ weight / 100 · offset. Keys whose offset list does not match the vertex
    /// count are skipped rather than guessed at.
    /// </summary>
    public static Vector3[] Blend(Mesh mesh, IReadOnlyDictionary<string, float> weights)
    {
        var result = mesh.Vertices.ToArray();
        foreach (var (name, weight) in weights)
        {
            if (weight == 0f || !mesh.ShapeKeys.TryGetValue(name, out var offsets) || offsets.Length != result.Length)
            {
                continue;
            }
            float k = weight / 100f;
            for (int i = 0; i < result.Length; i++)
            {
                result[i] += offsets[i] * k;
            }
        }
        return result;
    }

    /// <summary>A value that changes whenever the weights that matter change (cache key for the blended mesh).</summary>
    public static int Signature(Mesh mesh, IReadOnlyDictionary<string, float> weights)
    {
        var hash = new HashCode();
        foreach (var (name, weight) in weights.OrderBy(w => w.Key, StringComparer.Ordinal))
        {
            if (weight != 0f && mesh.ShapeKeys.ContainsKey(name))
            {
                hash.Add(name, StringComparer.Ordinal);
                hash.Add(weight);
            }
        }
        return hash.ToHashCode();
    }
}
