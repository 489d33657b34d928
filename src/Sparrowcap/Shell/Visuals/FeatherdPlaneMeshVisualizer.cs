using System.Numerics;
using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Shell.Visuals;

/// <summary>
/// Gives a detected plane a soft edge: on every boundary change it writes a feathering coordinate per vertex into the
/// plane mesh's texture channel 1 — 1 where the feathering band of <see cref="featheringWidth"/> metres starts on
/// the way from the centre to a boundary point, growing to the point itself — and the smallest coordinate of a
/// boundary point into the material's "_ShortestUVMapping", where the shader's fade reaches zero.
/// </summary>
public sealed class FeatherdPlaneMeshVisualizer : Component
{
    /// <summary>The material float where the fade reaches zero.</summary>
    public const string ShortestUvMappingProperty = "_ShortestUVMapping";

    /// <summary>The material float that switches the renderer's channel-1 edge fade on.</summary>
    public const string FeatherProperty = "_Feather";

    /// <summary>The smallest distance a feathering coordinate is divided by, so that points inside the band stay finite.</summary>
    private const float MinimumDivisor = 0.001f;

    // Shared by every plane of an engine and reused for each computation; boundary changes arrive one after the other.
    private static readonly EngineLocal<List<Vector3>> m_FeatheringUvs = new();
    private static readonly EngineLocal<List<Vector3>> m_Vertices = new();

    /// <summary>Width of the fading edge in metres.</summary>
    public float m_FeatheringWidth = 0.2f;

    private ARPlaneMeshVisualizer? planeMeshVisualizer;
    private ARPlane? plane;
    private Material? featheredPlaneMaterial;

#pragma warning disable IDE1006 // the width's published name
    public float featheringWidth
    {
        get => m_FeatheringWidth;
        set => m_FeatheringWidth = value;
    }
#pragma warning restore IDE1006

    /// <summary>The plane's own material, which carries its shortest feathering coordinate.</summary>
    public Material? FeatheredPlaneMaterial => featheredPlaneMaterial;

    protected override void Awake()
    {
        planeMeshVisualizer = GetComponent<ARPlaneMeshVisualizer>();
        plane = GetComponent<ARPlane>();
        if (GetComponent<MeshRenderer>() is { Material: { } shared } renderer)
        {
            // Each plane has a shortest coordinate of its own, so each needs a material of its own.
            featheredPlaneMaterial = shared.Copy();
            featheredPlaneMaterial.SetFloat(FeatherProperty, 1f);
            renderer.Material = featheredPlaneMaterial;
        }
    }

    protected override void OnEnable()
    {
        if (plane is not null)
        {
            plane.BoundaryChanged += ARPlane_boundaryUpdated;
        }
    }

    protected override void OnDisable()
    {
        if (plane is not null)
        {
            plane.BoundaryChanged -= ARPlane_boundaryUpdated;
        }
    }

    /// <summary>
    /// Writes the feathering coordinates of a plane mesh whose last vertex is its centre and whose boundary points
    /// come before it; a mesh without vertices is left as it is.
    /// </summary>
    public void GenerateBoundaryUVs(Mesh mesh)
    {
        int n = mesh.Vertices.Count;
        if (n == 0)
        {
            return;
        }
        var uvs = m_FeatheringUvs.For(Engine);
        var vertices = m_Vertices.For(Engine);
        uvs.Clear();
        if (uvs.Capacity < n)
        {
            uvs.Capacity = n;
        }
        vertices.Clear();
        vertices.AddRange(mesh.Vertices);

        var centre = vertices[n - 1];
        float shortest = float.MaxValue;
        for (int i = 0; i < n - 1; i++)
        {
            float d = Vector3.Distance(vertices[i], centre);
            float u = d / System.Math.Max(d - m_FeatheringWidth, MinimumDivisor);
            uvs.Add(new Vector3(u, 0f, 0f));
            shortest = System.Math.Min(shortest, u);
        }
        featheredPlaneMaterial?.SetFloat(ShortestUvMappingProperty, shortest);
        uvs.Add(Vector3.Zero);

        mesh.Uv2.Clear();
        foreach (var uv in uvs)
        {
            mesh.Uv2.Add(new Vector2(uv.X, uv.Y));
        }
        mesh.MarkChanged();
    }

    private void ARPlane_boundaryUpdated(ARPlaneBoundaryChangedEventArgs args)
    {
        if (planeMeshVisualizer is not null)
        {
            GenerateBoundaryUVs(planeMeshVisualizer.Mesh);
        }
    }
}
