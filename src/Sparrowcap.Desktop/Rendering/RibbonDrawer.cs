using System.Numerics;
using Raylib_cs;
using Color = Sparrowcap.Platform.Engine.Rendering.Color;
using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Desktop.Rendering;

/// <summary>Lines and trails as unlit camera-facing strips; a trail fades out towards its old end.</summary>
public sealed class RibbonDrawer(TextureLibrary textures) : IRendererDrawer
{
    private readonly List<Vector3> trailPoints = [];

    public bool Handles(Renderer renderer) => renderer is LineRenderer or TrailRenderer;

    public bool IsTranslucent(Renderer renderer) => renderer is TrailRenderer || SurfaceLook.ColorOf(renderer.Material).A < 1f;

    public void Draw(Renderer renderer, CameraView view)
    {
        var color = SurfaceLook.ColorOf(renderer.Material);
        var vertices = renderer switch
        {
            LineRenderer line => RibbonBuilder.Build(line.Points, line.Width, line.Loop, view.Position, _ => color),
            TrailRenderer trail => BuildTrail(trail, view, color),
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
            Rlgl.Color4ub(MeshGeometry.ToByte(v.Color.R), MeshGeometry.ToByte(v.Color.G), MeshGeometry.ToByte(v.Color.B), MeshGeometry.ToByte(v.Color.A));
            Rlgl.Vertex3f(v.Position.X, v.Position.Y, v.Position.Z);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Draw now, under this camera's matrices and the pass's depth state.
        Rlgl.DrawRenderBatchActive();
    }

    private List<RibbonVertex> BuildTrail(TrailRenderer trail, CameraView view, Color color)
    {
        var recorded = trail.Points;
        trailPoints.Clear();
        foreach (var (position, _) in recorded)
        {
            trailPoints.Add(position);
        }
        // The trail reaches the object even between recorded points; that end is the newest.
        trailPoints.Add(trail.Transform.Position);
        float now = trail.Engine.Time.Time;
        float lifetime = MathF.Max(trail.Lifetime, 1e-4f);
        return RibbonBuilder.Build(trailPoints, trail.Width, loop: false, view.Position, i =>
        {
            float age = i < recorded.Count ? now - recorded[i].Time : 0f;
            return color.WithAlpha(color.A * System.Math.Clamp(1f - age / lifetime, 0f, 1f));
        });
    }
}
