using Sparrowcap.Platform.UI.Typography;

namespace Sparrowcap.Platform.UI.Graphics;

/// <summary>A text widget with rich text (see <see cref="RichText"/>), drawn in its rectangle.</summary>
public sealed class Text : Graphic, ITextDisplay
{
    private string value = "";
    private float fontSize = 36;
    private FontStyle fontStyle = FontStyle.Normal;
    private TextAnchor alignment = TextAnchor.UpperLeft;
    private TextOverflow overflow = TextOverflow.Overflow;
    private bool wordWrap = true;
    private bool richText = true;
    private FontAsset font = FontAsset.Default;
    private List<TextLine>? laidOut;
    private int laidOutVersion;
    private System.Numerics.Vector2 laidOutSize;
    private IFontMetrics? laidOutMetrics;

    public Text()
    {
        RaycastTarget = false;
    }

    /// <summary>The text with its rich-text tags.</summary>
    public string Value
    {
        get => value;
        set => SetField(ref this.value, value ?? "");
    }

    /// <summary>Font size in canvas units.</summary>
    public float FontSize
    {
        get => fontSize;
        set => SetField(ref fontSize, value);
    }

    public FontStyle FontStyle
    {
        get => fontStyle;
        set => SetField(ref fontStyle, value);
    }

    public TextAnchor Alignment
    {
        get => alignment;
        set => SetField(ref alignment, value);
    }

    public TextOverflow Overflow
    {
        get => overflow;
        set => SetField(ref overflow, value);
    }

    public bool WordWrap
    {
        get => wordWrap;
        set => SetField(ref wordWrap, value);
    }

    public bool RichText
    {
        get => richText;
        set => SetField(ref richText, value);
    }

    public FontAsset Font
    {
        get => font;
        set => SetField(ref font, value ?? FontAsset.Default);
    }

    public string DisplayedText => Typography.RichText.ToPlainText(value, richText);

    public TextSettings Settings => new(fontSize, fontStyle, alignment, overflow, wordWrap, richText);

    /// <summary>
    /// The lines as they are drawn in the widget's rectangle; laid out again only when the text, its look, the
    /// rectangle's size or the font metrics changed, so that drawing an unchanged text each frame costs nothing.
    /// </summary>
    public List<TextLine> Layout(IFontMetrics metrics)
    {
        var size = RectTransform.Size;
        if (laidOut is null || laidOutVersion != Version || laidOutSize != size || !ReferenceEquals(laidOutMetrics, metrics))
        {
            laidOut = TextLayout.Layout(value, Settings, metrics, size.X, size.Y);
            laidOutVersion = Version;
            laidOutSize = size;
            laidOutMetrics = metrics;
        }
        return laidOut;
    }
}
