using System.Numerics;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.UI.Events;

namespace Sparrowcap.Viewer.Screen;

/// <summary>
/// Turns the viewer camera round the point it looks at when a finger drags over the 3D view, and moves it nearer or
/// farther with the scroll wheel or a two-finger pinch. Sits on a transparent area behind the screen's controls.
/// </summary>
public sealed class OrbitCamera : Component, IDragHandler, IScrollHandler, IPointerDownHandler
{
    /// <summary>Longest gap between the two touch-downs of a double tap, seconds.</summary>
    public const float DoubleTapSeconds = 0.35f;

    /// <summary>Farthest apart the two touch-downs of a double tap may be, screen pixels.</summary>
    public const float DoubleTapSlop = 40f;

    /// <summary>Degrees of turn per screen pixel dragged.</summary>
    public const float DegreesPerPixel = 0.25f;

    /// <summary>Share of the distance one scroll notch moves the camera.</summary>
    public const float ZoomPerNotch = 0.1f;

    public const float MinDistance = 0.5f;

    public const float MaxDistance = 40f;

    /// <summary>The steepest the camera looks up or down, degrees.</summary>
    public const float MaxPitch = 85f;

    public Transform? viewerCamera;

    /// <summary>How far in front of the camera the point lies that it turns round.</summary>
    public float distance = 5.6f;

    private float pinchSpan;
    private float lastDownTime = float.NegativeInfinity;
    private Vector2 lastDownPosition;

    /// <summary>True once the user has turned or zoomed the view since it was last framed.</summary>
    public bool Moved { get; set; }

    /// <summary>Raised by a double tap on the view: frame the recording again.</summary>
    public event Action? DoubleTapped;

    public void OnPointerDown(PointerEventData pointer)
    {
        float now = Engine.Time.Time;
        if (now - lastDownTime <= DoubleTapSeconds && Vector2.Distance(pointer.Position, lastDownPosition) <= DoubleTapSlop)
        {
            lastDownTime = float.NegativeInfinity;
            DoubleTapped?.Invoke();
            return;
        }
        lastDownTime = now;
        lastDownPosition = pointer.Position;
    }

    public void OnDrag(PointerEventData pointer)
    {
        // Two fingers pinch; only a single finger turns the view.
        if (Engine.Input.TouchCount < 2)
        {
            Orbit(pointer.Delta.X * DegreesPerPixel, -pointer.Delta.Y * DegreesPerPixel);
            Moved = true;
        }
    }

    public void OnScroll(PointerEventData pointer)
    {
        Zoom(MathF.Pow(1f - ZoomPerNotch, pointer.ScrollDelta));
        Moved = true;
    }

    protected override void Update()
    {
        if (Engine.Input.TouchCount < 2)
        {
            pinchSpan = 0f;
            return;
        }
        float span = Vector2.Distance(Engine.Input.GetTouch(0).Position, Engine.Input.GetTouch(1).Position);
        if (pinchSpan > 0f && span > 0f)
        {
            Zoom(pinchSpan / span);
            Moved = true;
        }
        pinchSpan = span;
    }

    /// <summary>Turns the camera by <paramref name="yaw"/> degrees about the vertical and <paramref name="pitch"/> down, round its pivot.</summary>
    public void Orbit(float yaw, float pitch)
    {
        if (viewerCamera is not { } camera)
        {
            return;
        }
        var pivot = camera.Position + camera.Forward * distance;
        var euler = camera.EulerAngles;
        float currentPitch = euler.X > 180f ? euler.X - 360f : euler.X;
        camera.EulerAngles = new Vector3(System.Math.Clamp(currentPitch + pitch, -MaxPitch, MaxPitch), euler.Y + yaw, 0f);
        camera.Position = pivot - camera.Forward * distance;
    }

    /// <summary>Scales the distance to the pivot by <paramref name="factor"/> (below 1 comes nearer).</summary>
    public void Zoom(float factor)
    {
        if (viewerCamera is not { } camera)
        {
            return;
        }
        var pivot = camera.Position + camera.Forward * distance;
        distance = System.Math.Clamp(distance * factor, MinDistance, MaxDistance);
        camera.Position = pivot - camera.Forward * distance;
    }
}
