using System.Numerics;
using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Desktop.Rendering;

/// <summary>Applies shape-key weights (0..100, by the mesh's key index) to a mesh's vertices.</summary>
public static class ShapeKeyBlender
{
    /// <summary>Whether any weight moves one of the mesh's shape keys.</summary>
    public static bool Deforms(Mesh mesh, IReadOnlyList<float> weights)
    {
        int count = System.Math.Min(weights.Count, mesh.ShapeKeys.Count);
        for (int i = 0; i < count; i++)
        {
            if (weights[i] != 0f)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The blended vertex positions: base + Σ weight / 100 · offset. Keys whose offset list does not match the vertex
    /// count are skipped rather than guessed at.
    /// </summary>
    public static Vector3[] Blend(Mesh mesh, IReadOnlyList<float> weights)
    {
        var result = mesh.Vertices.ToArray();
        int count = System.Math.Min(weights.Count, mesh.ShapeKeys.Count);
        for (int key = 0; key < count; key++)
        {
            var offsets = mesh.ShapeKeys[key].Offsets;
            if (weights[key] == 0f || offsets.Length != result.Length)
            {
                continue;
            }
            float k = weights[key] / 100f;
            for (int i = 0; i < result.Length; i++)
            {
                result[i] += offsets[i] * k;
            }
        }
        return result;
    }
}
