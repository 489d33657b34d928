namespace Sparrowcap.Platform.UI;

/// <summary>
/// A widget that holds more items than it has objects for (a recycling list makes rows only around its view): it
/// brings the item that bears a name into view, so that automation can find it as a user would after scrolling.
/// </summary>
public interface IRevealsByName
{
    /// <summary>Brings the item whose row (or a widget on it) bears the name into view; false when none does.</summary>
    bool Reveal(string name);
}
