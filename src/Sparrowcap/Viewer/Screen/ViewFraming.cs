using System.Numerics;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Math;
using Sparrowcap.Platform.UI;
using Sparrowcap.Viewer.Import;
using Sparrowcap.Viewer.Playback;
using EngineCamera = Sparrowcap.Platform.Engine.Rendering.Camera;

namespace Sparrowcap.Viewer.Screen;

/// <summary>
/// Keeps the 3D view in the part of the screen that the viewer's bars and graph panel leave free: the viewer
/// camera's lens is shifted so that the point it turns round sits in the middle of that part, and a camera
/// recording's whole path is framed in it once the view has aimed at the gizmo (and again on a double tap, or when
/// the free part changes before the user has moved the view).
/// </summary>
public sealed class ViewFraming : Component
{
    /// <summary>How far the view looks down at a framed path, degrees.</summary>
    public const float FramingPitch = 32f;

    /// <summary>The smallest radius framed, metres: a camera held still is not shown from a hand's breadth.</summary>
    public const float MinFramedRadius = 0.35f;

    /// <summary>Screen pixels kept clear between the bars and what is framed.</summary>
    public const float FreeMargin = 12f;

    public EngineCamera? lens;

    public OrbitCamera? orbit;

    public JsonPreviewHandler? handler;

    /// <summary>What covers the top of the screen (the recording's card): the free part ends below it.</summary>
    public RectTransform? top;

    /// <summary>What covers the bottom of the screen (the control bar): the free part ends above it.</summary>
    public RectTransform? bottom;

    /// <summary>The graph panel: while it shows, the free part ends above it (portrait) or left of it (landscape).</summary>
    public RectTransform? graphPanel;

    private bool framed;
    private FreeArea lastArea;
    private Recording.Data.CameraPoseContainer? boundsOf;
    private (Vector3 Centre, float Radius) pathBounds;

    /// <summary>The part of the screen the 3D view is shown in, in pixels from the bottom-left corner.</summary>
    public FreeArea Area { get; private set; }

    protected override void Update()
    {
        Area = FindFreeArea();
        if (lens is not null)
        {
            lens.CustomProjection = OffCentre(lens.FieldOfView, lens.Aspect, lens.NearClipPlane, lens.FarClipPlane, Area, Engine.Screen.Width, Engine.Screen.Height);
        }
        if (!framed && AimIsDone() && PathToFrame() is { } path)
        {
            framed = true;
            FramePath(path);
        }
        else if (framed && Area != lastArea && orbit is { Moved: false } && PathToFrame() is { } same)
        {
            FramePath(same);
        }
        lastArea = Area;
    }

    /// <summary>Frames the open camera recording's whole path again (the "frame" double tap).</summary>
    public void Reframe()
    {
        if (PathToFrame() is { } path)
        {
            FramePath(path);
        }
    }

    /// <summary>
    /// The bounds of the open camera recording's path as the gizmo draws it (below the recorded places), worked out
    /// once per recording: a long path has hundreds of thousands of poses, too many to go through every frame.
    /// </summary>
    private (Vector3 Centre, float Radius)? PathToFrame()
    {
        if (handler?.Importer?.ImportedData is not Recording.Data.CameraPoseContainer { cameraPoseList.Count: > 0 } poses)
        {
            return null;
        }
        if (!ReferenceEquals(poses, boundsOf))
        {
            var drop = new Vector3(0, CameraPoseImporter.GizmoDrop, 0);
            pathBounds = Bounds(poses.cameraPoseList.Select(p => p.pos - drop));
            boundsOf = poses;
        }
        return pathBounds;
    }

    // The view turns towards the gizmo once when it opens; framing keeps that heading, so it waits for the turn.
    private bool AimIsDone() => handler?.jsonViewerReference?.GetComponent<CameraLookAtData>() is not { Aimed: false };

    private void FramePath((Vector3 Centre, float Radius) bounds)
    {
        if (lens is null || orbit?.viewerCamera is not { } camera)
        {
            return;
        }
        var (centre, radius) = bounds;
        float distance = FitDistance(radius, lens.FieldOfView, lens.Aspect, Area, Engine.Screen.Width, Engine.Screen.Height);
        camera.EulerAngles = new Vector3(FramingPitch, camera.EulerAngles.Y, 0f);
        camera.Position = centre - camera.Forward * distance;
        orbit.distance = distance;
        orbit.Moved = false;
        // The gizmo is modelled to read across a room; round a small path it shrinks so the path is not hidden under it.
        if (handler?.Importer?.importParent is { Children.Count: > 0 } parent)
        {
            parent.Children[0].Transform.LocalScale = new Vector3(GizmoScale(radius));
        }
    }

    /// <summary>The camera gizmo's scale for a framed radius: its full size from 1.5 m on, smaller round smaller paths.</summary>
    public static float GizmoScale(float radius) => System.Math.Clamp(radius / 1.5f, 0.3f, 1f);

    /// <summary>The centre of the points' bounding box and the radius of the sphere round it (at least <see cref="MinFramedRadius"/>).</summary>
    public static (Vector3 Centre, float Radius) Bounds(IEnumerable<Vector3> points)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return ((min + max) / 2f, MathF.Max(MinFramedRadius, Vector3.Distance(min, max) / 2f));
    }

    /// <summary>How far from a sphere of <paramref name="radius"/> the camera must stand to see it whole inside <paramref name="area"/>.</summary>
    public static float FitDistance(float radius, float verticalFov, float aspect, FreeArea area, int width, int height)
    {
        float tanHalf = MathF.Tan(verticalFov * MathF.PI / 360f);
        float vertical = MathF.Atan(area.Height / height * tanHalf);
        float horizontal = MathF.Atan(area.Width / width * aspect * tanHalf);
        return radius / MathF.Sin(MathF.Max(1e-3f, MathF.Min(vertical, horizontal)));
    }

    /// <summary>A perspective projection whose optical axis meets the screen in the middle of <paramref name="area"/>.</summary>
    public static Matrix4 OffCentre(float verticalFov, float aspect, float near, float far, FreeArea area, int width, int height)
    {
        var p = Matrix4.Perspective(verticalFov, aspect, near, far);
        float cx = (area.Left + area.Right) / width - 1f;
        float cy = (area.Bottom + area.Top) / height - 1f;
        // Clip x and y gain the shift times w, so after the divide every point moves by it on the screen.
        p.e00 += cx * p.e30;
        p.e01 += cx * p.e31;
        p.e02 += cx * p.e32;
        p.e03 += cx * p.e33;
        p.e10 += cy * p.e30;
        p.e11 += cy * p.e31;
        p.e12 += cy * p.e32;
        p.e13 += cy * p.e33;
        return p;
    }

    private FreeArea FindFreeArea()
    {
        float width = Engine.Screen.Width, height = Engine.Screen.Height;
        float left = 0, right = width, lower = 0, upper = height;
        if (top is { SceneObject.ActiveInHierarchy: true })
        {
            upper = MathF.Min(upper, top.ScreenRect.Min.Y - FreeMargin);
        }
        if (bottom is { SceneObject.ActiveInHierarchy: true })
        {
            lower = MathF.Max(lower, bottom.ScreenRect.Max.Y + FreeMargin);
        }
        if (graphPanel is { SceneObject.ActiveInHierarchy: true })
        {
            var panel = graphPanel.ScreenRect;
            if (width > height)
            {
                right = MathF.Min(right, panel.Min.X - FreeMargin);
            }
            else
            {
                lower = MathF.Max(lower, panel.Max.Y + FreeMargin);
            }
        }
        // A screen too small for the bars keeps at least a sliver of view in the middle.
        if (upper - lower < height * 0.2f)
        {
            lower = height * 0.4f;
            upper = height * 0.6f;
        }
        if (right - left < width * 0.2f)
        {
            left = 0;
            right = width;
        }
        return new FreeArea(left, lower, right, upper);
    }
}

/// <summary>A rectangle of the screen in pixels from the bottom-left corner.</summary>
public readonly record struct FreeArea(float Left, float Bottom, float Right, float Top)
{
    public float Width => Right - Left;

    public float Height => Top - Bottom;
}
