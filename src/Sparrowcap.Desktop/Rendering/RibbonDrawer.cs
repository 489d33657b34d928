/*
 * Rebuilds each line or trail as triangles facing the camera on every draw, since their shape
 * depends on the view position. Draw takes the vertices from RibbonBuilder, tells the pass, then
 * Submit sends them through Raylib's immediate-mode batch.
 */
using Raylib_cs;
using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Desktop.Rendering;

/// <summary>Lines and trails as unlit camera-facing strips; a trail fades out towards its old end.</summary>
public sealed class RibbonDrawer(TextureLibrary textures, DrawPass pass) : IRendererDrawer
{
    public bool Handles(Renderer renderer) => renderer is LineRenderer or TrailRenderer;

    /// <summary>
    /// A trail counts as translucent even with an opaque material, because its alpha falls with
    /// age.
    /// </summary>
    public bool IsTranslucent(Renderer renderer) => renderer is TrailRenderer || SurfaceLook.ColorOf(renderer.Material).A < 1f;

    public void Draw(Renderer renderer, CameraView view)
    {
        var vertices = renderer switch
        {
            LineRenderer line => RibbonBuilder.Line(line, view.Position),
            TrailRenderer trail => RibbonBuilder.Trail(trail, view.Position),
            _ => [],
        };
        // Fewer than two distinct points give no triangles, so the pass is not told of a ribbon.
        if (vertices.Count == 0)
        {
            return;
        }
        pass.MeetRibbon();
        Submit(vertices, textures.White);
    }

    /// <summary>Draws ribbon triangles now, under the current matrices and the pass's depth state.</summary>
    public static void Submit(IReadOnlyList<RibbonVertex> vertices, Texture2D white)
    {
        Rlgl.SetTexture(white.Id);
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < vertices.Count; i++)
        {
            var v = vertices[i];
            var c = RaylibConvert.ToRaylib(v.Color);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.Vertex3f(v.Position.X, v.Position.Y, v.Position.Z);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Rlgl only queues vertices; flushing here draws them before the caller changes matrices
        // or depth state.
        Rlgl.DrawRenderBatchActive();
    }
}
