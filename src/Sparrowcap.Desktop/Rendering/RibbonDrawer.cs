using Raylib_cs;
using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Desktop.Rendering;

/// <summary>Lines and trails as unlit camera-facing strips; a trail fades out towards its old end.</summary>
public sealed class RibbonDrawer(TextureLibrary textures) : IRendererDrawer
{
    public bool Handles(Renderer renderer) => renderer is LineRenderer or TrailRenderer;

    public bool IsTranslucent(Renderer renderer) => renderer is TrailRenderer || SurfaceLook.ColorOf(renderer.Material).A < 1f;

    public void Draw(Renderer renderer, CameraView view)
    {
        var vertices = renderer switch
        {
            LineRenderer line => RibbonBuilder.Line(line, view.Position),
            TrailRenderer trail => RibbonBuilder.Trail(trail, view.Position),
            _ => [],
        };
        if (vertices.Count == 0)
        {
            return;
        }
        Rlgl.SetTexture(textures.White.Id);
        Rlgl.Begin(DrawMode.Triangles);
        foreach (var v in vertices)
        {
            var c = RaylibConvert.ToRaylib(v.Color);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.Vertex3f(v.Position.X, v.Position.Y, v.Position.Z);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Draw now, under this camera's matrices and the pass's depth state.
        Rlgl.DrawRenderBatchActive();
    }
}
