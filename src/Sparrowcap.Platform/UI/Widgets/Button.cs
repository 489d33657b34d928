using Sparrowcap.Platform.UI.Events;

namespace Sparrowcap.Platform.UI.Widgets;

/// <summary>A widget that raises <see cref="OnClick"/> when a finger goes down and comes up on it.</summary>
public sealed class Button : Selectable, IPointerClickHandler, IPressable
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData pointer) => Press();

    public void Press()
    {
        if (IsInteractable)
        {
            OnClick.Invoke();
        }
    }
}
