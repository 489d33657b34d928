namespace Sparrowcap.Platform.UI;

/// <summary>A widget a click reaches (button, toggle); automation presses it through its object's name.</summary>
public interface IPressable
{
    /// <summary>False while the widget ignores clicks (not interactable, hidden or inactive).</summary>
    bool IsInteractable { get; }

    /// <summary>Acts as a complete click (press and release inside).</summary>
    void Press();
}
