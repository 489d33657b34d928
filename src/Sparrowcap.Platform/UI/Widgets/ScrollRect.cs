using System.Numerics;
using Sparrowcap.Platform.UI.Events;

namespace Sparrowcap.Platform.UI.Widgets;

/// <summary>
/// A vertical list window: its own rectangle is the viewport (put a <see cref="RectMask"/> beside it to clip), and
/// <see cref="Content"/>, anchored at the top, moves up and down by dragging or the scroll wheel.
/// </summary>
public sealed class ScrollRect : UiComponent, IDragHandler, IScrollHandler
{
    public RectTransform? Content { get; set; }

    /// <summary>Canvas units moved per scroll-wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 120;

    /// <summary>How far the content can move: its height beyond the viewport.</summary>
    public float ScrollRange => Content is null ? 0 : System.Math.Max(0, Content.Size.Y - RectTransform.Size.Y);

    /// <summary>How far the content is scrolled down from its top, in canvas units (kept within range when set).</summary>
    public float Offset
    {
        get => Content?.AnchoredPosition.Y ?? 0;
        set => SetOffset(value);
    }

    /// <summary>1 at the top of the content, 0 at its bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get => ScrollRange == 0 ? 1 : 1 - (Content?.AnchoredPosition.Y ?? 0) / ScrollRange;
        set => SetOffset((1 - System.Math.Clamp(value, 0, 1)) * ScrollRange);
    }

    public void OnDrag(PointerEventData pointer)
    {
        if (Content is null)
        {
            return;
        }
        float scale = Canvas?.ScaleFactor ?? 1;
        SetOffset(Content.AnchoredPosition.Y + pointer.Delta.Y / scale);
    }

    public void OnScroll(PointerEventData pointer)
    {
        if (Content is not null)
        {
            SetOffset(Content.AnchoredPosition.Y - pointer.ScrollDelta * ScrollSensitivity);
        }
    }

    /// <summary>Keeps the content within range after its size or the viewport changed.</summary>
    public void ClampContent()
    {
        if (Content is not null)
        {
            SetOffset(Content.AnchoredPosition.Y);
        }
    }

    private void SetOffset(float offset)
    {
        if (Content is not null)
        {
            Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, System.Math.Clamp(offset, 0, ScrollRange));
        }
    }
}
