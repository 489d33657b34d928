/*
 * Lays out child rectangles in one row or column, with one algorithm for both directions. The axis
 * flag, set by the two sealed subclasses, decides through Along, Across and their With
 * counterparts which coordinate is which. PreferredSize measures without moving anything and feeds
 * ContentSizeFitter, while SetLayout works from the group's current size and writes the children's
 * rectangles. Both start from LayoutChildren and PreferredChildSize, so they agree on which
 * children count and how large they begin. A fitter's new size therefore has to be in place before
 * SetLayout runs if the children are to use it.
 */
using System.Numerics;
using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Platform.UI.Layout;

/// <summary>
/// Places the active children one after another (top to bottom or left to right) inside the padding, with spacing
/// between them, and aligns the block by <see cref="ChildAlignment"/>. A child's size along the row is its layout
/// element's preferred size when set, else its own size; when the group controls a size, flexible children (or all,
/// with force-expand) share the space left over, and across the row they fill the inner size.
/// </summary>
public abstract class LayoutGroup : UiComponent
{
    /// <summary>
    /// True makes Y the axis along the row and X the one across it; false swaps them. It is fixed
    /// for the group's lifetime.
    /// </summary>
    private readonly bool vertical;

    protected LayoutGroup(bool vertical)
    {
        this.vertical = vertical;
    }

    private RectOffset padding = new();

    public RectOffset Padding
    {
        get => padding;
        set
        {
            // Keeps the reference, not a copy, so later edits to that RectOffset also change this
            // group's padding.
            padding = value;
            SceneChanges.LayoutChanged();
        }
    }

    private float spacing;

    public float Spacing
    {
        get => spacing;
        set => SceneChanges.Set(ref spacing, value);
    }

    private TextAnchor childAlignment = TextAnchor.UpperLeft;

    public TextAnchor ChildAlignment
    {
        get => childAlignment;
        set => SceneChanges.Set(ref childAlignment, value);
    }

    private bool childControlWidth;

    public bool ChildControlWidth
    {
        get => childControlWidth;
        set => SceneChanges.Set(ref childControlWidth, value);
    }

    private bool childControlHeight;

    public bool ChildControlHeight
    {
        get => childControlHeight;
        set => SceneChanges.Set(ref childControlHeight, value);
    }

    private bool childForceExpandWidth;

    public bool ChildForceExpandWidth
    {
        get => childForceExpandWidth;
        set => SceneChanges.Set(ref childForceExpandWidth, value);
    }

    private bool childForceExpandHeight;

    public bool ChildForceExpandHeight
    {
        get => childForceExpandHeight;
        set => SceneChanges.Set(ref childForceExpandHeight, value);
    }

    /// <summary>The children the group places, in sibling order.</summary>
    public List<RectTransform> LayoutChildren()
    {
        var result = new List<RectTransform>();
        foreach (var child in SceneObject.Children)
        {
            // A child without a LayoutElement passes the last test, since only an element with
            // IgnoreLayout set excludes it.
            if (child.ActiveInHierarchy && child.GetComponent<RectTransform>() is { } rect && child.GetComponent<LayoutElement>() is not { IgnoreLayout: true })
            {
                result.Add(rect);
            }
        }
        return result;
    }

    /// <summary>Padding plus the children's preferred sizes (summed along the row, largest across it) and spacing.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            var children = LayoutChildren();
            float along = 0;
            float across = 0;
            foreach (var child in children)
            {
                var size = PreferredChildSize(child);
                along += Along(size);
                across = System.Math.Max(across, Across(size));
            }
            // There is one gap fewer than there are children; the clamp keeps an empty group from
            // subtracting a gap, leaving just the padding.
            along += Spacing * System.Math.Max(0, children.Count - 1);
            return vertical
                ? new Vector2(across + Padding.Horizontal, along + Padding.Vertical)
                : new Vector2(along + Padding.Horizontal, across + Padding.Vertical);
        }
    }

    /// <summary>Places the children now (the canvas calls this before drawing and hit testing).</summary>
    public void SetLayout()
    {
        var children = LayoutChildren();
        var size = RectTransform.Size;
        // Clamped so that padding larger than the group gives an empty inner area rather than a
        // negative one.
        var inner = new Vector2(System.Math.Max(0, size.X - Padding.Horizontal), System.Math.Max(0, size.Y - Padding.Vertical));
        bool controlAlong = vertical ? ChildControlHeight : ChildControlWidth;
        bool controlAcross = vertical ? ChildControlWidth : ChildControlHeight;
        bool expandAlong = vertical ? ChildForceExpandHeight : ChildForceExpandWidth;
        bool expandAcross = vertical ? ChildForceExpandWidth : ChildForceExpandHeight;

        var sizes = children.Select(PreferredChildSize).ToArray();
        float used = sizes.Sum(Along) + Spacing * System.Math.Max(0, children.Count - 1);
        // Negative when the children need more than the inner length; they are then neither grown
        // nor shrunk.
        float free = Along(inner) - used;
        if (controlAlong && free > 0)
        {
            // An unset flexible value is -1, so it is raised to 0 and takes no share.
            var weights = children.Select(c => System.Math.Max(0, Flexible(c, alongAxis: true))).ToArray();
            if (expandAlong)
            {
                // Force-expand gives a child a weight of at least 1, while larger flexible values
                // keep their greater share.
                weights = weights.Select(w => System.Math.Max(w, 1)).ToArray();
            }
            float total = weights.Sum();
            if (total > 0)
            {
                for (int i = 0; i < sizes.Length; i++)
                {
                    // With an inner height of 500, two children of 100 and spacing 20, free is
                    // 280; weights 1 and 3 add 70 and 210, giving 170 and 310, which fill the 500
                    // with the gap.
                    sizes[i] = WithAlong(sizes[i], Along(sizes[i]) + free * weights[i] / total);
                }
                // The space has been handed out, so alignment must not shift the block by it
                // again.
                free = 0;
            }
        }

        float alignAlong = vertical ? ChildAlignment.FractionFromTop() : ChildAlignment.HorizontalFraction();
        float alignAcross = vertical ? ChildAlignment.HorizontalFraction() : ChildAlignment.FractionFromTop();
        // Overflowing children start at the top or left edge whatever the alignment, and run past
        // the far end.
        float cursor = System.Math.Max(0, free) * alignAlong;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var childSize = sizes[i];
            if (controlAcross && (expandAcross || Flexible(child, alongAxis: false) > 0))
            {
                childSize = WithAcross(childSize, Across(inner));
            }
            // Not clamped, unlike the cursor: a child 140 wide in an inner width of 100, centred,
            // gets -20 and sticks out equally on both sides.
            float acrossOffset = (Across(inner) - Across(childSize)) * alignAcross;
            // Offsets from the inner rectangle's top-left corner: x to the right, y downwards.
            var topLeft = vertical ? new Vector2(acrossOffset, cursor) : new Vector2(cursor, acrossOffset);
            Place(child, topLeft + new Vector2(Padding.Left, Padding.Top), childSize);
            cursor += Along(childSize) + Spacing;
        }
    }

    private static void Place(RectTransform child, Vector2 topLeft, Vector2 size)
    {
        // Both anchors go to the parent's top-left corner, so the span is zero and SizeDelta is
        // the whole size. Y grows upwards, hence the negated offset. A 100 by 40 child at (10, 20)
        // with a centred pivot gets the position (60, -40).
        child.AnchorMin = new Vector2(0, 1);
        child.AnchorMax = new Vector2(0, 1);
        child.SizeDelta = size;
        child.AnchoredPosition = new Vector2(topLeft.X + size.X * child.Pivot.X, -topLeft.Y - size.Y * (1 - child.Pivot.Y));
    }

    private static Vector2 PreferredChildSize(RectTransform child)
    {
        // Fallback for an axis without a preferred value. After a layout pass this is the size
        // that Place wrote. A preferred value of 0 counts as set.
        var size = child.Size;
        if (child.SceneObject.GetComponent<LayoutElement>() is { } element)
        {
            if (element.PreferredWidth >= 0)
            {
                size.X = element.PreferredWidth;
            }
            if (element.PreferredHeight >= 0)
            {
                size.Y = element.PreferredHeight;
            }
        }
        return size;
    }

    private float Flexible(RectTransform child, bool alongAxis)
    {
        if (child.SceneObject.GetComponent<LayoutElement>() is not { } element)
        {
            return 0;
        }
        // Height is the answer along a column or across a row, the two cases where the flags are
        // equal; otherwise width is.
        return vertical == alongAxis ? element.FlexibleHeight : element.FlexibleWidth;
    }

    private float Along(Vector2 v) => vertical ? v.Y : v.X;

    private float Across(Vector2 v) => vertical ? v.X : v.Y;

    private Vector2 WithAlong(Vector2 v, float value) => vertical ? v with { Y = value } : v with { X = value };

    private Vector2 WithAcross(Vector2 v, float value) => vertical ? v with { X = value } : v with { Y = value };
}

/// <summary>Children top to bottom.</summary>
public sealed class VerticalLayoutGroup() : LayoutGroup(vertical: true);

/// <summary>Children left to right.</summary>
public sealed class HorizontalLayoutGroup() : LayoutGroup(vertical: false);
