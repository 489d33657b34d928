/*
 * Translates anchor and pivot presets into the fractional coordinates a RectTransform takes, with
 * X running from 0 at the left to 1 at the right and Y from 0 at the bottom to 1 at the top.
 * FlexLayoutProps and FlexText call both methods while styling. Each method looks its preset up in
 * a switch that yields null for a value it has no entry for, and writes anchors or pivot only when
 * a result came back.
 */
using System.Numerics;
using Sparrowcap.Platform.UI;

namespace Sparrowcap.Shell.Skinning;

/// <summary>Places UI rectangles by named presets.</summary>
public static class RectTransformExtension
{
    /// <summary>
    /// Sets the anchored position to the offsets, then the anchors by the preset. <c>BottomStretch</c> and values
    /// outside the presets leave the anchors as they are.
    /// </summary>
    public static void SetAnchor(this RectTransform source, AnchorPresets alignment, int offsetX = 0, int offsetY = 0)
    {
        // Runs before the preset is looked up, so the position changes even when the anchors do
        // not. Callers that omit the offsets put it at zero.
        source.AnchoredPosition = new Vector2(offsetX, offsetY);
        (Vector2 Min, Vector2 Max)? anchors = alignment switch
        {
            AnchorPresets.TopLeft => (new(0, 1), new(0, 1)),
            AnchorPresets.TopCenter => (new(0.5f, 1), new(0.5f, 1)),
            AnchorPresets.TopRight => (new(1, 1), new(1, 1)),
            AnchorPresets.MiddleLeft => (new(0, 0.5f), new(0, 0.5f)),
            AnchorPresets.MiddleCenter => (new(0.5f, 0.5f), new(0.5f, 0.5f)),
            AnchorPresets.MiddleRight => (new(1, 0.5f), new(1, 0.5f)),
            AnchorPresets.BottomLeft => (new(0, 0), new(0, 0)),
            AnchorPresets.BottonCenter => (new(0.5f, 0), new(0.5f, 0)),
            AnchorPresets.BottomRight => (new(1, 0), new(1, 0)),
            AnchorPresets.VertStretchLeft => (new(0, 0), new(0, 1)),
            AnchorPresets.VertStretchRight => (new(1, 0), new(1, 1)),
            AnchorPresets.VertStretchCenter => (new(0.5f, 0), new(0.5f, 1)),
            AnchorPresets.HorStretchTop => (new(0, 1), new(1, 1)),
            AnchorPresets.HorStretchMiddle => (new(0, 0.5f), new(1, 0.5f)),
            AnchorPresets.HorStretchBottom => (new(0, 0), new(1, 0)),
            AnchorPresets.StretchAll => (new(0, 0), new(1, 1)),
            _ => null,
        };
        // Equal corners pin the rectangle to one point, as TopLeft does with (0, 1) twice;
        // differing corners span the parent on that axis, as HorStretchTop does from (0, 1) to (1,
        // 1).
        if (anchors is { } set)
        {
            source.AnchorMin = set.Min;
            source.AnchorMax = set.Max;
        }
    }

    /// <summary>Sets the pivot by the preset; values outside the presets leave it as it is.</summary>
    public static void SetPivot(this RectTransform source, PivotPresets preset)
    {
        // These are the same nine points as the unstretched anchor presets, but measured within
        // the rectangle itself: BottomRight gives (1, 0), its own lower right corner.
        Vector2? pivot = preset switch
        {
            PivotPresets.TopLeft => new(0, 1),
            PivotPresets.TopCenter => new(0.5f, 1),
            PivotPresets.TopRight => new(1, 1),
            PivotPresets.MiddleLeft => new(0, 0.5f),
            PivotPresets.MiddleCenter => new(0.5f, 0.5f),
            PivotPresets.MiddleRight => new(1, 0.5f),
            PivotPresets.BottomLeft => new(0, 0),
            PivotPresets.BottomCenter => new(0.5f, 0),
            PivotPresets.BottomRight => new(1, 0),
            _ => null,
        };
        // Unlike SetAnchor, this touches nothing else, so an unknown preset leaves the rectangle
        // entirely unchanged.
        if (pivot is { } set)
        {
            source.Pivot = set;
        }
    }
}
