using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Platform.UI.Typography;

namespace Sparrowcap.Platform.UI.Layout;

/// <summary>
/// Shows <see cref="FullText"/> in its object's text on one line, shortened in the middle when it is wider than the
/// text's rectangle. Fitted just before a rendered frame, and only when the text, the width or the font changed.
/// </summary>
public sealed class MiddleEllipsisFitter : UiComponent
{
    private string fullText = "";
    private string fittedText = "";
    private float fittedWidth = -1f;
    private IFontMetrics? fittedMetrics;

    public string FullText
    {
        get => fullText;
        set
        {
            fullText = value ?? "";
            Fit();
        }
    }

    protected internal override void OnEnable()
    {
        Engine.BeforeRender += Fit;
        Fit();
    }

    protected internal override void OnDisable() => Engine.BeforeRender -= Fit;

    private void Fit()
    {
        if (SceneObject.GetComponent<Text>() is not { } text)
        {
            return;
        }
        var metrics = Canvas?.FontMetrics ?? ApproximateFontMetrics.Instance;
        float width = text.RectTransform.Size.X;
        if (ReferenceEquals(fittedText, fullText) && width == fittedWidth && ReferenceEquals(metrics, fittedMetrics))
        {
            return;
        }
        fittedText = fullText;
        fittedWidth = width;
        fittedMetrics = metrics;
        text.Value = MiddleEllipsis.Fit(fullText, width, text.FontSize, text.FontStyle, metrics);
    }
}
