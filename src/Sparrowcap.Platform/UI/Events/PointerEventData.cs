using System.Numerics;
using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Platform.UI.Events;

/// <summary>One finger's state as the widgets see it; positions are screen pixels from the bottom-left.</summary>
public sealed class PointerEventData
{
    public int FingerId { get; init; }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous event of this finger.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object that received the press (and will receive release and click).</summary>
    public SceneObject? PressTarget { get; internal set; }

    /// <summary>The object that receives drag events.</summary>
    public SceneObject? DragTarget { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>False to start dragging on the first movement (sliders), instead of after a few pixels.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Whether a release here still counts as a click.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Scroll wheel notches (scroll events only).</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>Follows the finger to a new position, keeping the movement as the delta.</summary>
    internal void MoveTo(Vector2 position)
    {
        Delta = position - Position;
        Position = position;
    }
}
