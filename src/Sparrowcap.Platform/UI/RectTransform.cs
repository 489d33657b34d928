using System.Numerics;
using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Platform.UI;

/// <summary>
/// A UI rectangle placed inside its parent's rectangle. The anchors are fractions of the parent (0 = left/bottom,
/// 1 = right/top); equal anchors pin a point, different ones stretch. The size is the anchored span plus
/// <see cref="SizeDelta"/>; <see cref="AnchoredPosition"/> moves the pivot away from its anchored place.
/// Units are canvas units; Y grows upwards.
/// </summary>
public sealed class RectTransform : Component
{
    private static readonly Vector2 m_Half = new(0.5f, 0.5f);

    /// <summary>
    /// From here on the object's scale places this rectangle, so its changes are layout changes; one is counted now
    /// for a scale set before the rectangle woke.
    /// </summary>
    protected internal override void Awake()
    {
        Transform.ScaleMovesLayout = true;
        SceneChanges.LayoutChanged();
    }

    private Vector2 anchorMin = m_Half;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => SceneChanges.Set(ref anchorMin, value);
    }

    private Vector2 anchorMax = m_Half;

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => SceneChanges.Set(ref anchorMax, value);
    }

    /// <summary>The point of the rectangle (fractions of its size) that is placed and scaled about.</summary>
    private Vector2 pivot = m_Half;

    public Vector2 Pivot
    {
        get => pivot;
        set => SceneChanges.Set(ref pivot, value);
    }

    private Vector2 anchoredPosition;

    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => SceneChanges.Set(ref anchoredPosition, value);
    }

    private Vector2 sizeDelta = new(100, 100);

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => SceneChanges.Set(ref sizeDelta, value);
    }

    /// <summary>The object's local scale in X and Y; it scales the rectangle about its pivot.</summary>
    public Vector2 LocalScale
    {
        get => new(Transform.LocalScale.X, Transform.LocalScale.Y);
        set => Transform.LocalScale = new Vector3(value.X, value.Y, Transform.LocalScale.Z);
    }

    /// <summary>The lower-left corner relative to the anchors (setting it keeps the upper-right corner).</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var offsetMax = OffsetMax;
            SetOffsets(value, offsetMax);
        }
    }

    /// <summary>The upper-right corner relative to the anchors (setting it keeps the lower-left corner).</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var offsetMin = OffsetMin;
            SetOffsets(offsetMin, value);
        }
    }

    public RectTransform? ParentRect => SceneObject.Parent?.GetComponent<RectTransform>();

    /// <summary>The canvas this rectangle is drawn on, or null outside any canvas.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>()?.RootCanvas;

    /// <summary>The rectangle in its own space, whose origin is the pivot.</summary>
    public UiRect Rect
    {
        get
        {
            var size = Size;
            return new UiRect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 Size => AnchorSpan(ParentSize()) + SizeDelta;

    /// <summary>Stretches between the anchors with the given insets (left, bottom, right, top).</summary>
    public void Stretch(Vector2 anchorMin, Vector2 anchorMax, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        SetOffsets(new Vector2(left, bottom), new Vector2(-right, -top));
    }

    /// <summary>Fills the parent, less the insets.</summary>
    public void Fill(float left = 0, float bottom = 0, float right = 0, float top = 0) => Stretch(Vector2.Zero, Vector2.One, left, bottom, right, top);

    /// <summary>Pins the rectangle at one anchor point with a pivot, a position and a size.</summary>
    public void Place(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot;
        AnchoredPosition = position;
        SizeDelta = size;
    }

    private void SetOffsets(Vector2 offsetMin, Vector2 offsetMax)
    {
        SizeDelta = offsetMax - offsetMin;
        AnchoredPosition = offsetMin + SizeDelta * Pivot;
    }

    private Vector2 ParentSize() => ParentRect?.Size ?? Vector2.Zero;

    private Vector2 AnchorSpan(Vector2 parentSize) => (AnchorMax - AnchorMin) * parentSize;

    /// <summary>Where the pivot sits in the parent's space.</summary>
    public Vector2 PivotInParent
    {
        get
        {
            var parentRect = ParentRect?.Rect ?? default;
            var anchorMinPoint = parentRect.Min + parentRect.Size * AnchorMin;
            return anchorMinPoint + AnchorSpan(parentRect.Size) * Pivot + AnchoredPosition;
        }
    }

    /// <summary>Maps a point of this rectangle's space to the space of the root rectangle (the canvas).</summary>
    public Vector2 LocalToCanvasPoint(Vector2 local)
    {
        var inParent = PivotInParent + LocalScale * local;
        return ParentRect is { } parent ? parent.LocalToCanvasPoint(inParent) : inParent;
    }

    /// <summary>The product of the scales from the root down to this rectangle.</summary>
    public Vector2 CanvasScale => ParentRect is { } parent ? parent.CanvasScale * LocalScale : LocalScale;

    /// <summary>The rectangle in canvas units, from the canvas's lower-left corner.</summary>
    public UiRect CanvasRect
    {
        get
        {
            var rect = Rect;
            var a = LocalToCanvasPoint(rect.Min);
            var b = LocalToCanvasPoint(rect.Max);
            return UiRect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        }
    }

    /// <summary>The rectangle in screen pixels (from the bottom-left corner); canvas units outside a canvas.</summary>
    public UiRect ScreenRect
    {
        get
        {
            var canvas = Canvas;
            return canvas is null ? CanvasRect : CanvasRect.Scaled(canvas.ScaleFactor);
        }
    }

    /// <summary>A screen point in this rectangle's space (the inverse of the canvas mapping).</summary>
    public Vector2 ScreenToLocalPoint(Vector2 screenPoint)
    {
        var canvas = Canvas;
        var canvasPoint = canvas is null ? screenPoint : screenPoint / canvas.ScaleFactor;
        return CanvasToLocalPoint(canvasPoint);
    }

    private Vector2 CanvasToLocalPoint(Vector2 canvasPoint)
    {
        var inParent = ParentRect is { } parent ? parent.CanvasToLocalPoint(canvasPoint) : canvasPoint;
        var scale = LocalScale;
        return new Vector2(scale.X == 0 ? 0 : (inParent.X - PivotInParent.X) / scale.X, scale.Y == 0 ? 0 : (inParent.Y - PivotInParent.Y) / scale.Y);
    }
}
