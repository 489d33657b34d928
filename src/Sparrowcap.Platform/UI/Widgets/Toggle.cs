using Sparrowcap.Platform.UI.Events;
using Sparrowcap.Platform.UI.Graphics;

namespace Sparrowcap.Platform.UI.Widgets;

/// <summary>An on/off switch; a click flips it, its check graphic shows while it is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler, IPressable
{
    private bool isOn;
    private Graphic? graphic;

    /// <summary>Raised with the new state whenever it changes through a click or <see cref="IsOn"/>.</summary>
    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>
    /// The check mark shown only while the toggle is on: on its own child object it shows and hides with that
    /// object's children; on the toggle's object only the graphic itself does.
    /// </summary>
    public Graphic? Graphic
    {
        get => graphic;
        set
        {
            graphic = value;
            ShowState();
        }
    }

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value)
            {
                return;
            }
            SetIsOnWithoutNotify(value);
            OnValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        ShowState();
    }

    public void OnPointerClick(PointerEventData pointer) => Press();

    public void Press()
    {
        if (IsInteractable)
        {
            IsOn = !IsOn;
        }
    }

    private void ShowState()
    {
        if (graphic is null)
        {
            return;
        }
        if (graphic.SceneObject == SceneObject)
        {
            graphic.Enabled = isOn;
        }
        else
        {
            graphic.SceneObject.SetActive(isOn);
        }
    }
}
