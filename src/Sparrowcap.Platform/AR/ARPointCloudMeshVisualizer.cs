using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Platform.AR;

/// <summary>
/// Shows the point cloud on the same object as points of a mesh renderer on that object. The object is expected to
/// sit where session space is (at the session origin). With <see cref="Shades"/>, each point gets one of them by its
/// identifier, so a feature keeps its shade from update to update.
/// </summary>
public sealed class ARPointCloudMeshVisualizer : ARMeshVisualizer<ARPointCloud>
{
    public Color[]? Shades { get; set; }

    internal override void UpdateMesh()
    {
        Mesh.Clear();
        if (Source?.Positions is { } positions)
        {
            Mesh.Vertices.AddRange(positions);
            if (Shades is { Length: > 0 } shades && Source.Identifiers is { } identifiers && identifiers.Count == positions.Count)
            {
                for (int i = 0; i < identifiers.Count; i++)
                {
                    Mesh.Colors.Add(shades[(int)(identifiers[i] % (ulong)shades.Length)]);
                }
            }
        }
        Mesh.MarkChanged();
    }
}
