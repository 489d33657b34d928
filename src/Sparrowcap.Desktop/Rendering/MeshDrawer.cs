using System.Numerics;
using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Desktop.Rendering;

/// <summary>
/// Custom meshes: triangles (with vertex colours in place of the material's colour when the mesh has them) or, with a
/// point size, one round camera-facing sprite of that world size per vertex.
/// </summary>
public sealed class MeshDrawer(SurfaceShader shader, TextureLibrary textures, MeshCache cache) : IRendererDrawer
{
    public bool Handles(Renderer renderer) => renderer is MeshRenderer;

    public bool IsTranslucent(Renderer renderer) =>
        SurfaceLook.IsTranslucent(renderer.Material) || (Resolve((MeshRenderer)renderer)?.HasTranslucentColors ?? false);

    public void Draw(Renderer renderer, CameraView view)
    {
        var meshRenderer = (MeshRenderer)renderer;
        var gpu = Resolve(meshRenderer);
        if (gpu is null)
        {
            return;
        }
        var material = meshRenderer.Material;
        var color = SurfaceLook.ColorOf(material);
        // Vertex colours replace the material's colour; its alpha still fades the whole mesh.
        var tint = gpu.HasColors ? Color.White.WithAlpha(color.A) : color;
        bool points = meshRenderer.PointSize > 0f;
        var shading = points ? Shading.Points : SurfaceLook.IsUnlit(material) ? Shading.Unlit : Shading.Lit;
        // A view-space offset of half the size becomes, after projection, this clip-space offset per corner unit.
        var extent = points ? new Vector2(view.Projection.e00, view.Projection.e11) * (meshRenderer.PointSize * 0.5f) : Vector2.Zero;
        shader.Draw(
            gpu.Mesh,
            points ? textures.White : textures.Get(material?.TextureName),
            RaylibConvert.ToRaylib(tint),
            RaylibConvert.ToRaylib(meshRenderer.Transform.LocalToWorld),
            shading,
            edgeFade: !points && SurfaceLook.FadesEdges(material),
            extent,
            SurfaceLook.FeatherEnd(material),
            SurfaceLook.Gloss(material));
    }

    private GpuMesh? Resolve(MeshRenderer renderer)
    {
        var mesh = renderer.Mesh;
        bool points = renderer.PointSize > 0f;
        bool deformed = ShapeKeyBlender.Deforms(mesh, renderer.ShapeKeyWeights);
        // A deformed mesh belongs to its renderer (its weights); a plain one is shared by every renderer showing it.
        object source = deformed ? renderer : mesh;
        int version = deformed ? HashCode.Combine(mesh.Version, ShapeKeyBlender.Signature(mesh, renderer.ShapeKeyWeights)) : mesh.Version;
        return cache.Get(source, points, version, renderer.SceneObject.Path, () =>
        {
            IReadOnlyList<Vector3> positions = deformed ? ShapeKeyBlender.Blend(mesh, renderer.ShapeKeyWeights) : mesh.Vertices;
            if (points)
            {
                return (MeshGeometry.Points(positions, mesh.Colors), null);
            }
            var streams = MeshGeometry.Triangles(mesh, positions, out string? problem);
            return (streams, problem);
        });
    }
}
