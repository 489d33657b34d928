using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Storage;
using Sparrowcap.Platform.UI;
using Sparrowcap.Platform.UI.Graphics;

namespace Sparrowcap.Files.Browser;

/// <summary>
/// The overlay that covers the browser while the selection is packed: its message, how far packing has come
/// (files packed and percent, with a bar) and a row of dots that pulse in turn, so the app is seen to be alive.
/// </summary>
public sealed class LoadingOverlay : Component
{
    private const float PulsesPerSecond = 1.2f;

    public Text? progressText;

    /// <summary>The bar's fill: its width follows the fraction packed.</summary>
    public RectTransform? progressFill;

    /// <summary>Pulse one after the other while the overlay is shown.</summary>
    public List<Image> pulseDots = [];

    public void ShowProgress(PackProgress progress)
    {
        if (progressText is not null)
        {
            progressText.Value = Describe(progress);
        }
        if (progressFill is not null)
        {
            float fraction = progress.TotalFiles == 0 ? 0 : (float)System.Math.Clamp(progress.Fraction, 0, 1);
            progressFill.AnchorMax = new System.Numerics.Vector2(fraction, progressFill.AnchorMax.Y);
        }
    }

    /// <summary>"3 of 7 files · 42 %"; before packing has counted the files, that it is getting ready.</summary>
    public static string Describe(PackProgress progress)
    {
        if (progress.TotalFiles == 0)
        {
            return "getting ready…";
        }
        int percent = (int)System.Math.Floor(System.Math.Clamp(progress.Fraction, 0, 1) * 100);
        string files = progress.TotalFiles == 1 ? "1 file" : $"{progress.Files} of {progress.TotalFiles} files";
        return $"{files}  ·  {percent} %";
    }

    protected override void OnEnable() => ShowProgress(default);

    protected override void Update()
    {
        float phase = Engine.Time.Time * PulsesPerSecond;
        for (int i = 0; i < pulseDots.Count; i++)
        {
            // Each dot brightens in its own share of the cycle.
            float wave = 0.5f + 0.5f * MathF.Cos(2 * MathF.PI * (phase - (float)i / pulseDots.Count));
            pulseDots[i].Color = pulseDots[i].Color.WithAlpha(0.25f + 0.75f * wave);
        }
    }
}
