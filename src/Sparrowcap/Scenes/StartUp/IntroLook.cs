using System.Numerics;
using Sparrowcap.Platform.Engine.Rendering;
using Sparrowcap.Platform.UI;
using Sparrowcap.Platform.UI.Graphics;

namespace Sparrowcap.Scenes.StartUp;

/// <summary>
/// The intro's choreography: the tracking rings open around the record dot, the name rises into place, the tagline
/// follows, a thin bar runs along the bottom, and everything fades out at the end.
/// </summary>
internal sealed class IntroLook
{
    public const float Duration = 3.2f;

    private const float FadeOutStart = 2.75f;
    private const float TitleRise = 48;

    private readonly List<(Graphic Graphic, Color Color)> all = [];

    public RectTransform? OuterRing { get; set; }
    public RectTransform? InnerRing { get; set; }
    public RectTransform? Dot { get; set; }
    public RectTransform? Title { get; set; }
    public RectTransform? Tagline { get; set; }
    public RectTransform? Bar { get; set; }

    private Vector2 titleHome;
    private Vector2 taglineHome;

    /// <summary>Remembers a graphic's full colour; the intro fades it from and to nothing.</summary>
    public T Track<T>(T graphic) where T : Graphic
    {
        all.Add((graphic, graphic.Color));
        return graphic;
    }

    /// <summary>Call once the parts are placed: their places are where they end up.</summary>
    public void TakeHomes()
    {
        titleHome = Title?.AnchoredPosition ?? Vector2.Zero;
        taglineHome = Tagline?.AnchoredPosition ?? Vector2.Zero;
    }

    public void Apply(float progress)
    {
        float t = progress * Duration;
        float fadeOut = 1 - Phase(t, FadeOutStart, Duration);
        float rings = EaseOutBack(Phase(t, 0f, 0.7f));
        float dot = EaseOutBack(Phase(t, 0.35f, 0.8f));
        float title = EaseOut(Phase(t, 0.7f, 1.35f));
        float tagline = EaseOut(Phase(t, 1.15f, 1.8f));
        float pulse = 1 + 0.06f * MathF.Sin(MathF.Max(0, t - 0.8f) * 5f);

        Scale(OuterRing, 0.55f + 0.45f * rings);
        Scale(InnerRing, 0.4f + 0.6f * rings);
        Scale(Dot, dot * pulse);
        Rise(Title, titleHome, title);
        Rise(Tagline, taglineHome, tagline);
        if (Bar is not null)
        {
            Bar.AnchorMax = new Vector2(EaseOut(Phase(t, 0.2f, FadeOutStart)), Bar.AnchorMax.Y);
        }

        foreach (var (graphic, color) in all)
        {
            float shown = graphic.RectTransform == Title ? title
                : graphic.RectTransform == Tagline ? tagline
                : Phase(t, 0f, 0.45f);
            graphic.Color = color.WithAlpha(color.A * shown * fadeOut);
        }
    }

    private static void Scale(RectTransform? rect, float scale)
    {
        if (rect is not null)
        {
            rect.LocalScale = new Vector2(scale, scale);
        }
    }

    private static void Rise(RectTransform? rect, Vector2 home, float shown)
    {
        if (rect is not null)
        {
            rect.AnchoredPosition = home - new Vector2(0, TitleRise * (1 - shown));
        }
    }

    /// <summary>0 before <paramref name="from"/>, 1 after <paramref name="to"/>, linear between.</summary>
    private static float Phase(float t, float from, float to) => System.Math.Clamp((t - from) / (to - from), 0, 1);

    private static float EaseOut(float x) => 1 - (1 - x) * (1 - x) * (1 - x);

    private static float EaseOutBack(float x)
    {
        const float Overshoot = 1.70158f;
        float y = x - 1;
        return 1 + (Overshoot + 1) * y * y * y + Overshoot * y * y;
    }
}
