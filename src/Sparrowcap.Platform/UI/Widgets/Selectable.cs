using Sparrowcap.Platform.Engine.Rendering;
using Sparrowcap.Platform.UI.Events;
using Sparrowcap.Platform.UI.Graphics;

namespace Sparrowcap.Platform.UI.Widgets;

public enum SelectionTransition
{
    /// <summary>The target graphic keeps its look whatever the state.</summary>
    None,

    /// <summary>The target graphic is tinted by state: normal, pressed, disabled.</summary>
    ColorTint,
}

/// <summary>The base of widgets a finger operates: interactable flag, pressed state and its visual transition.</summary>
public abstract class Selectable : UiComponent, IPointerDownHandler, IPointerUpHandler
{
    private bool interactable = true;
    private bool pressed;

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            ApplyTransition();
        }
    }

    public SelectionTransition Transition { get; set; } = SelectionTransition.ColorTint;

    /// <summary>The graphic the transition tints (usually the widget's background image).</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalTint { get; set; } = Color.White;

    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>False while the widget ignores the finger: not interactable, hidden or inactive.</summary>
    public bool IsInteractable => interactable && IsActiveAndEnabled;

    public bool IsPressed => pressed;

    protected internal override void OnEnable() => ApplyTransition();

    protected internal override void OnDisable()
    {
        pressed = false;
        ApplyTransition();
    }

    public virtual void OnPointerDown(PointerEventData pointer)
    {
        if (!IsInteractable)
        {
            return;
        }
        pressed = true;
        ApplyTransition();
    }

    public virtual void OnPointerUp(PointerEventData pointer)
    {
        pressed = false;
        ApplyTransition();
    }

    private void ApplyTransition()
    {
        if (TargetGraphic is not { } target)
        {
            return;
        }
        target.Tint = Transition == SelectionTransition.None ? Color.White
            : !interactable ? DisabledTint
            : pressed ? PressedTint
            : NormalTint;
    }
}
