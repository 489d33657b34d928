using System.Numerics;
using Raylib_cs;

namespace Sparrowcap.Desktop.Rendering;

/// <summary>
/// Makes one invisible draw in each of a list of draw states, so that software GL compiles their pipelines when the
/// window opens rather than on the first frame of the scene that needs them (a compile takes longer than a frame).
/// Each draw is one fully transparent triangle in a corner, through the same shader and drawer code as the scene's;
/// what it leaves in the depth buffer is cleared by the first camera.
/// </summary>
internal sealed class DrawPreparation(SurfaceShader shader, TextureLibrary textures, DrawPass pass)
{
    private static readonly Vector3[] m_Corner = [new(-1f, -1f, 0.5f), new(-0.98f, -1f, 0.5f), new(-1f, -0.98f, 0.5f)];

    private static readonly RibbonVertex[] m_Ribbon = [.. m_Corner.Select(static p => new RibbonVertex(p, new Platform.Engine.Rendering.Color(1f, 1f, 1f, 0f)))];

    public void Prepare(IEnumerable<DrawState> states)
    {
        var byTarget = states.GroupBy(s => s.Target).ToList();
        if (byTarget.Count == 0)
        {
            return;
        }
        using var meshes = new LayoutMeshes();
        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        try
        {
            foreach (var group in byTarget)
            {
                if (group.Key == DrawTarget.Picture)
                {
                    // A picture like every camera's and movie's own: Raylib's colour texture with a depth buffer.
                    var picture = Raylib.LoadRenderTexture(8, 8);
                    Raylib.BeginTextureMode(picture);
                    DrawAll(group, meshes);
                    Raylib.EndTextureMode();
                    Raylib.UnloadRenderTexture(picture);
                }
                else
                {
                    DrawAll(group, meshes);
                }
            }
        }
        finally
        {
            Rlgl.EnableDepthMask();
            Rlgl.DisableDepthTest();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetMatrixProjection(projection);
            Rlgl.SetMatrixModelView(modelView);
            pass.Blended = false;
        }
    }

    private void DrawAll(IEnumerable<DrawState> states, LayoutMeshes meshes)
    {
        // The scene's camera state: depth tested, both sides drawn, positions already in clip space here.
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        foreach (var state in states)
        {
            pass.Target = state.Target;
            pass.Blended = !state.WritesDepth;
            if (state.WritesDepth)
            {
                Rlgl.EnableDepthMask();
            }
            else
            {
                Rlgl.DisableDepthMask();
            }
            Draw(state, meshes);
        }
    }

    private void Draw(DrawState state, LayoutMeshes meshes)
    {
        var clear = new Raylib_cs.Color(255, 255, 255, 0);
        if (state.Surface is not { } surface)
        {
            pass.MeetRibbon();
            RibbonDrawer.Submit(m_Ribbon, textures.White);
            return;
        }
        var texture = state.Textured ? textures.Get(ProceduralTextures.Names.First()) : textures.White;
        shader.Draw(
            meshes.Of(state.Layout),
            state.Layout,
            texture,
            clear,
            Matrix4x4.Identity,
            surface.Shading,
            surface.EdgeFade,
            pointExtent: Vector2.Zero,
            featherEnd: 0f,
            gloss: surface.Glossy ? 0.5f : 0f);
    }

    /// <summary>One triangle of each mesh layout, on the GPU while the preparation runs.</summary>
    private sealed class LayoutMeshes : IDisposable
    {
        private readonly Dictionary<MeshLayout, Raylib_cs.Mesh> raylibMeshes = [];
        private readonly List<GpuMesh> uploaded = [];

        public Raylib_cs.Mesh Of(MeshLayout layout)
        {
            if (raylibMeshes.TryGetValue(layout, out var mesh))
            {
                return mesh;
            }
            if (layout == MeshLayout.Primitive)
            {
                // Drawn through the identity: a cube this small stays inside the corner.
                mesh = Raylib.GenMeshCube(0.02f, 0.02f, 0.02f);
            }
            else
            {
                var streams = VertexStreams.Prepare(null, 3, colors: layout == MeshLayout.ColoredStreams);
                m_Corner.CopyTo(streams.Positions, 0);
                var gpu = GpuMesh.Upload(streams);
                uploaded.Add(gpu);
                mesh = gpu.Mesh;
            }
            raylibMeshes[layout] = mesh;
            return mesh;
        }

        public void Dispose()
        {
            if (raylibMeshes.TryGetValue(MeshLayout.Primitive, out var cube))
            {
                Raylib.UnloadMesh(cube);
            }
            foreach (var gpu in uploaded)
            {
                gpu.Dispose();
            }
        }
    }
}
