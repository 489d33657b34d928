using System.Numerics;
using Sparrowcap.Platform.UI.Events;

namespace Sparrowcap.Platform.UI.Widgets;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging along the widget
/// from left to right. <see cref="OnPointerReleased"/> is raised once when the finger is lifted.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float minValue;
    private float maxValue = 1;
    private bool wholeNumbers;
    private float value;

    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>Raised once each time the finger that operated the slider is lifted.</summary>
    public UiEvent OnPointerReleased { get; } = new();

    /// <summary>Stretched from the left edge to the value.</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Anchored horizontally at the value.</summary>
    public RectTransform? HandleRect { get; set; }

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            Value = this.value;
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Value = this.value;
        }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Value = this.value;
        }
    }

    /// <summary>The value, kept within the range (and whole when asked); a change raises the event.</summary>
    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0 : (value - minValue) / (maxValue - minValue);
        set => Value = minValue + (maxValue - minValue) * System.Math.Clamp(value, 0, 1);
    }

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    private void Set(float newValue, bool notify)
    {
        float low = System.Math.Min(minValue, maxValue);
        float high = System.Math.Max(minValue, maxValue);
        newValue = System.Math.Clamp(newValue, low, high);
        if (wholeNumbers)
        {
            newValue = MathF.Round(newValue);
        }
        bool changed = newValue != value;
        value = newValue;
        UpdateVisuals();
        if (changed && notify)
        {
            OnValueChanged.Invoke(newValue);
        }
    }

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        if (FillRect is { } fill)
        {
            fill.AnchorMin = new Vector2(0, fill.AnchorMin.Y);
            fill.AnchorMax = new Vector2(t, fill.AnchorMax.Y);
        }
        if (HandleRect is { } handle)
        {
            handle.AnchorMin = new Vector2(t, handle.AnchorMin.Y);
            handle.AnchorMax = new Vector2(t, handle.AnchorMax.Y);
        }
    }

    protected internal override void Start() => UpdateVisuals();

    public override void OnPointerDown(PointerEventData pointer)
    {
        base.OnPointerDown(pointer);
        if (IsInteractable)
        {
            pointer.UseDragThreshold = false;
            SetFromPointer(pointer);
        }
    }

    public override void OnPointerUp(PointerEventData pointer)
    {
        base.OnPointerUp(pointer);
        OnPointerReleased.Invoke();
    }

    public void OnDrag(PointerEventData pointer)
    {
        if (IsInteractable)
        {
            SetFromPointer(pointer);
        }
    }

    private void SetFromPointer(PointerEventData pointer)
    {
        var rect = RectTransform.Rect;
        if (rect.Width <= 0)
        {
            return;
        }
        var local = RectTransform.ScreenToLocalPoint(pointer.Position);
        NormalizedValue = (local.X - rect.X) / rect.Width;
    }
}
