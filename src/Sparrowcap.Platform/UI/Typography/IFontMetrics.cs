namespace Sparrowcap.Platform.UI.Typography;

/// <summary>Text measurement for wrapping and alignment, in canvas units.</summary>
public interface IFontMetrics
{
    float MeasureWidth(string text, float fontSize, FontStyle style);

    /// <summary>Distance from one baseline to the next.</summary>
    float LineHeight(float fontSize);
}

/// <summary>A fixed advance per character: good enough to lay out text without a display.</summary>
public sealed class ApproximateFontMetrics : IFontMetrics
{
    public static readonly ApproximateFontMetrics Instance = new();

    private const float Advance = 0.55f;
    private const float BoldAdvance = 0.6f;
    private const float LineSpacing = 1.2f;

    public float MeasureWidth(string text, float fontSize, FontStyle style) =>
        text.Length * fontSize * ((style & FontStyle.Bold) != 0 ? BoldAdvance : Advance);

    public float LineHeight(float fontSize) => fontSize * LineSpacing;
}
