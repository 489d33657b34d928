using System.Numerics;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Math;
using Sparrowcap.Platform.Engine.Physics;

namespace Sparrowcap.Platform.Engine.Rendering;

/// <summary>
/// A perspective camera. It looks along its +Z axis; the projection is OpenGL style (view space looks along −Z).
/// Screen points are pixels from the bottom-left corner of the screen.
/// </summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.1f;

    public float FarClipPlane { get; set; } = 100f;

    /// <summary>Cameras draw in increasing depth order; later ones over earlier ones.</summary>
    public float Depth { get; set; }

    /// <summary>Layer bits of the renderers this camera draws.</summary>
    public int CullingMask { get; set; } = -1;

    public Color ClearColor { get; set; } = new(0.1f, 0.1f, 0.12f);

    /// <summary>When false the camera draws over what is already on screen (overlay cameras).</summary>
    public bool ClearsBackground { get; set; } = true;

    /// <summary>
    /// When set, the camera draws its picture at this many pixels across and up, stretched over the screen, as a
    /// device camera's image of lower resolution than the screen; null draws at the screen's own resolution.
    /// </summary>
    public PixelSize? ImageResolution { get; set; }

    /// <summary>An explicit projection, used instead of the one from the field of view when set.</summary>
    public Matrix4? CustomProjection { get; set; }

    public int PixelWidth => Engine.Screen.Width;

    public int PixelHeight => Engine.Screen.Height;

    public float Aspect => PixelWidth / (float)PixelHeight;

    public Matrix4 ProjectionMatrix => CustomProjection ?? Matrix4.Perspective(FieldOfView, Aspect, NearClipPlane, FarClipPlane);

    /// <summary>World to view space (camera-local with Z negated).</summary>
    public Matrix4 WorldToCameraMatrix => ViewProjection.WorldToCamera(Transform.Position, Transform.Rotation);

    /// <summary>Projects a world point: x, y in pixels from the bottom-left; z its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => CurrentProjection().WorldToScreenPoint(world);

    /// <summary>
    /// The camera's view and projection as they stand now, taken once for projecting several points in one frame:
    /// each point then costs a matrix product instead of building both matrices again.
    /// </summary>
    public ScreenProjection CurrentProjection() => new(WorldToCameraMatrix, ProjectionMatrix, PixelWidth, PixelHeight);

    /// <summary>Like <see cref="WorldToScreenPoint"/> with x, y as fractions of the screen (0..1 when visible).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world) => ViewProjection.WorldToViewport(WorldToCameraMatrix, ProjectionMatrix, world);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z);

    /// <summary>The world point at a screen position and a distance in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        float cos = Vector3.Dot(ray.Direction, Transform.Forward);
        return Transform.Position + ray.Direction * (screen.Z / cos);
    }

    /// <summary>The ray from the camera through a screen point, starting on the near plane.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var inverse = (ProjectionMatrix * WorldToCameraMatrix).Inverse();
        float nx = screen.X / PixelWidth * 2f - 1f;
        float ny = screen.Y / PixelHeight * 2f - 1f;
        var near = inverse.MultiplyPoint(new Vector3(nx, ny, -1f));
        var far = inverse.MultiplyPoint(new Vector3(nx, ny, 1f));
        return new Ray(near, Vector3.Normalize(far - near));
    }

    public Ray ViewportPointToRay(Vector2 viewport) => ScreenPointToRay(new Vector2(viewport.X * PixelWidth, viewport.Y * PixelHeight));
}

/// <summary>A camera's view and projection matrices and screen size at one moment.</summary>
public readonly record struct ScreenProjection(Matrix4 WorldToCamera, Matrix4 Projection, int PixelWidth, int PixelHeight)
{
    /// <summary>x, y in pixels from the bottom-left; z the point's distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var viewport = ViewProjection.WorldToViewport(WorldToCamera, Projection, world);
        return new Vector3(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);
    }
}

/// <summary>A picture's size in whole pixels.</summary>
public readonly record struct PixelSize(int Width, int Height);
