namespace Sparrowcap.Platform.UI;

/// <summary>A widget that shows text; automation reads what it shows.</summary>
public interface ITextDisplay
{
    /// <summary>The text as shown, with rich-text tags removed and line breaks as "\n".</summary>
    string DisplayedText { get; }
}
