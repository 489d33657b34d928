using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Platform.UI.Typography;

namespace Sparrowcap.Platform.UI.Layout;

/// <summary>
/// Gives its object's layout element the height that a text needs, wrapped at <see cref="TextWidth"/>, plus
/// <see cref="Padding"/>: a card in a column that grows with its message. Checked just before each rendered frame, so
/// that a text set during the frame is measured before it is first drawn, and measured only when the text, the width,
/// the padding or the font metrics changed.
/// </summary>
public sealed class TextHeightFitter : UiComponent
{
    public Text? Text { get; set; }

    /// <summary>Width at which the text wraps, in canvas units.</summary>
    public float TextWidth { get; set; } = 800;

    /// <summary>Height added to the text's, in canvas units (the card's margins above and below it).</summary>
    public float Padding { get; set; }

    /// <summary>The smallest height the element gets.</summary>
    public float MinHeight { get; set; }

    private (Text? Text, int Version, float Width, float Padding, float MinHeight, IFontMetrics? Metrics) fitted;

    protected internal override void OnEnable()
    {
        Engine.BeforeRender += Fit;
        Fit();
    }

    protected internal override void OnDisable() => Engine.BeforeRender -= Fit;

    public void Fit()
    {
        if (Text is null)
        {
            return;
        }
        var metrics = Canvas?.FontMetrics ?? ApproximateFontMetrics.Instance;
        var now = (Text, Text.Version, TextWidth, Padding, MinHeight, metrics);
        if (fitted == now)
        {
            return;
        }
        fitted = now;
        float height = TextLayout.PreferredHeight(Text.Value, Text.Settings, metrics, TextWidth) + Padding;
        var element = SceneObject.GetComponent<LayoutElement>() ?? SceneObject.AddComponent<LayoutElement>();
        element.PreferredHeight = System.Math.Max(MinHeight, height);
    }
}
