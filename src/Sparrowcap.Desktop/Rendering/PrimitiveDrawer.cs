using System.Numerics;
using Raylib_cs;
using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Desktop.Rendering;

/// <summary>Unit cubes and spheres of diameter 1, placed by their object's world matrix.</summary>
public sealed class PrimitiveDrawer : IRendererDrawer, IDisposable
{
    private readonly SurfaceShader shader;
    private readonly TextureLibrary textures;
    /// <summary>Spheres from coarse to fine, with the least on-screen radius in pixels each is used from.</summary>
    private readonly (float MinRadiusPixels, Raylib_cs.Mesh Mesh)[] spheres;
    private Raylib_cs.Mesh cube;

    public PrimitiveDrawer(SurfaceShader shader, TextureLibrary textures)
    {
        this.shader = shader;
        this.textures = textures;
        // Raylib's generated shapes carry normals and per-face texture coordinates.
        cube = Raylib.GenMeshCube(1f, 1f, 1f);
        // Finer the larger a sphere is on screen, each fine enough that its outline strays less than a pixel from a
        // circle; triangles are what software GL pays for most, and an eye's pupil needs no more than twenty sides.
        spheres =
        [
            (0f, Raylib.GenMeshSphere(0.5f, 6, 12)),
            (12f, Raylib.GenMeshSphere(0.5f, 8, 16)),
            (40f, Raylib.GenMeshSphere(0.5f, 12, 24)),
        ];
    }

    public bool Handles(Renderer renderer) => renderer is PrimitiveRenderer;

    public bool IsTranslucent(Renderer renderer) => SurfaceLook.IsTranslucent(renderer.Material);

    public void Draw(Renderer renderer, CameraView view)
    {
        var primitive = (PrimitiveRenderer)renderer;
        var material = primitive.Material;
        shader.Draw(
            primitive.Shape == PrimitiveShape.Sphere ? SphereFor(primitive, view) : cube,
            MeshLayout.Primitive,
            textures.Get(material?.TextureName),
            RaylibConvert.ToRaylib(SurfaceLook.ColorOf(material)),
            RaylibConvert.ToRaylib(primitive.Transform.LocalToWorld),
            SurfaceLook.IsUnlit(material) ? Shading.Unlit : Shading.Lit,
            edgeFade: false,
            Vector2.Zero,
            gloss: SurfaceLook.Gloss(material));
    }

    private Raylib_cs.Mesh SphereFor(PrimitiveRenderer sphere, CameraView view)
    {
        var scale = sphere.Transform.LossyScale;
        float radius = 0.5f * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        float depth = MathF.Max(view.Depth(sphere.Transform.Position), 1e-3f);
        // The projection's vertical scale times half the picture's height gives pixels per unit at depth 1.
        float radiusPixels = radius / depth * view.Projection.e11 * Rlgl.GetFramebufferHeight() / 2f;
        var mesh = spheres[0].Mesh;
        foreach (var (minRadius, finer) in spheres)
        {
            if (radiusPixels >= minRadius)
            {
                mesh = finer;
            }
        }
        return mesh;
    }

    public void Dispose()
    {
        if (cube.VaoId != 0)
        {
            Raylib.UnloadMesh(cube);
            foreach (var (_, mesh) in spheres)
            {
                Raylib.UnloadMesh(mesh);
            }
            cube = default;
        }
    }
}
