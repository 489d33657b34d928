using System.Numerics;
using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Desktop.Rendering;

/// <summary>
/// Custom meshes: triangles (with vertex colours in place of the material's colour when the mesh has them) or, with a
/// point size, one round camera-facing sprite of that world size per vertex; deformable meshes with their shape keys
/// blended by the renderer's weights.
/// </summary>
public sealed class MeshDrawer(SurfaceShader shader, TextureLibrary textures, MeshCache cache) : IRendererDrawer
{
    public bool Handles(Renderer renderer) => renderer is MeshRenderer or SkinnedMeshRenderer;

    public bool IsTranslucent(Renderer renderer) =>
        SurfaceLook.IsTranslucent(renderer.Material) || (Resolve(renderer)?.HasTranslucentColors ?? false);

    public void Draw(Renderer renderer, CameraView view)
    {
        var gpu = Resolve(renderer);
        if (gpu is null)
        {
            return;
        }
        var material = renderer.Material;
        var color = SurfaceLook.ColorOf(material);
        // Vertex colours replace the material's colour; its alpha still fades the whole mesh.
        var tint = gpu.HasColors ? Color.White.WithAlpha(color.A) : color;
        float pointSize = PointSize(renderer);
        bool points = pointSize > 0f;
        var shading = points ? Shading.Points : SurfaceLook.IsUnlit(material) ? Shading.Unlit : Shading.Lit;
        // A view-space offset of half the size becomes, after projection, this clip-space offset per corner unit.
        var extent = points ? new Vector2(view.Projection.e00, view.Projection.e11) * (pointSize * 0.5f) : Vector2.Zero;
        shader.Draw(
            gpu.Mesh,
            gpu.HasColors ? MeshLayout.ColoredStreams : MeshLayout.Streams,
            points ? textures.White : textures.Get(material?.TextureName),
            RaylibConvert.ToRaylib(tint),
            RaylibConvert.ToRaylib(renderer.Transform.LocalToWorld),
            shading,
            edgeFade: !points && SurfaceLook.FadesEdges(material),
            extent,
            SurfaceLook.FeatherEnd(material),
            SurfaceLook.Gloss(material),
            SurfaceLook.IsSingleSided(material));
    }

    private static float PointSize(Renderer renderer) => renderer is MeshRenderer plain ? plain.PointSize : 0f;

    private GpuMesh? Resolve(Renderer renderer)
    {
        var (mesh, weights) = renderer switch
        {
            SkinnedMeshRenderer skinned => (skinned.SharedMesh, skinned.Weights),
            MeshRenderer plain => (plain.Mesh, (IReadOnlyList<float>)[]),
            _ => (null, []),
        };
        if (mesh is null)
        {
            return null;
        }
        bool points = PointSize(renderer) > 0f;
        bool deformed = ShapeKeyBlender.Deforms(mesh, weights);
        // A deformed mesh belongs to its renderer (its weights); a plain one is shared by every renderer showing it.
        object source = deformed ? renderer : mesh;
        int version = deformed ? HashCode.Combine(mesh.Version, ((SkinnedMeshRenderer)renderer).WeightsVersion) : mesh.Version;
        if (cache.TryGet(source, points, version, out var cached))
        {
            return cached;
        }
        IReadOnlyList<Vector3> positions = deformed ? ShapeKeyBlender.Blend(mesh, weights) : mesh.Vertices;
        string? problem = null;
        var reuse = cache.StreamsOf(source, points);
        var streams = points ? MeshGeometry.Points(positions, mesh.Colors, reuse) : MeshGeometry.Triangles(mesh, positions, out problem, reuse);
        return cache.Store(source, points, version, renderer.SceneObject, streams, problem);
    }
}
