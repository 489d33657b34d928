using System.Numerics;
using Raylib_cs;
using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Desktop.Rendering;

/// <summary>Unit cubes and spheres of diameter 1, placed by their object's world matrix.</summary>
public sealed class PrimitiveDrawer : IRendererDrawer, IDisposable
{
    private readonly SurfaceShader shader;
    private readonly TextureLibrary textures;
    private Raylib_cs.Mesh cube;
    private Raylib_cs.Mesh sphere;

    public PrimitiveDrawer(SurfaceShader shader, TextureLibrary textures)
    {
        this.shader = shader;
        this.textures = textures;
        // Raylib's generated shapes carry normals and per-face texture coordinates.
        cube = Raylib.GenMeshCube(1f, 1f, 1f);
        // 12 rings of 24: round to the eye at phone sizes, and half the triangles of a finer one (triangles are what
        // software GL pays for most).
        sphere = Raylib.GenMeshSphere(0.5f, 12, 24);
    }

    public bool Handles(Renderer renderer) => renderer is PrimitiveRenderer;

    public bool IsTranslucent(Renderer renderer) => SurfaceLook.IsTranslucent(renderer.Material);

    public void Draw(Renderer renderer, CameraView view)
    {
        var primitive = (PrimitiveRenderer)renderer;
        var material = primitive.Material;
        shader.Draw(
            primitive.Shape == PrimitiveShape.Sphere ? sphere : cube,
            textures.Get(material?.TextureName),
            RaylibConvert.ToRaylib(SurfaceLook.ColorOf(material)),
            RaylibConvert.ToRaylib(primitive.Transform.LocalToWorld),
            SurfaceLook.IsUnlit(material) ? Shading.Unlit : Shading.Lit,
            edgeFade: false,
            Vector2.Zero,
            gloss: SurfaceLook.Gloss(material));
    }

    public void Dispose()
    {
        if (cube.VaoId != 0)
        {
            Raylib.UnloadMesh(cube);
            Raylib.UnloadMesh(sphere);
            cube = default;
            sphere = default;
        }
    }
}
