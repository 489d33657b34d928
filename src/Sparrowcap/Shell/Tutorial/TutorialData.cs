using Sparrowcap.Platform.UI.Graphics;

namespace Sparrowcap.Shell.Tutorial;

/// <summary>One tutorial slide; the slides of a tutorial carry the indices 0 to count − 1.</summary>
public sealed class TutorialData
{
    public string Titel = "";

    /// <summary>The body text, with rich-text tags.</summary>
    public string Message = "";

    public Sprite? Icon;

    public int Index;
}
