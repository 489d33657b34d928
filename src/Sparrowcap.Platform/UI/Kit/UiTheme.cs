using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Platform.UI.Kit;

/// <summary>The app's look: dark translucent panels over the camera view, one accent colour, an 8-unit grid.</summary>
public static class UiTheme
{
    public static readonly Color Panel = new(0.07f, 0.08f, 0.10f, 0.82f);
    public static readonly Color PanelRaised = new(0.16f, 0.17f, 0.20f, 0.92f);

    /// <summary>Opaque: pop-ups and message panels that lie over other widgets.</summary>
    public static readonly Color Surface = new(0.19f, 0.20f, 0.24f);
    public static readonly Color Accent = Color.FromBytes(64, 156, 255);
    public static readonly Color Record = Color.FromBytes(235, 64, 52);
    public static readonly Color Warning = Color.FromBytes(255, 184, 0);

    /// <summary>The colour of a starred take's star.</summary>
    public static readonly Color Star = Color.FromBytes(255, 204, 0);
    public static readonly Color TextPrimary = new(0.96f, 0.96f, 0.97f);
    public static readonly Color TextSecondary = new(0.68f, 0.70f, 0.74f);
    public static readonly Color Track = new(1, 1, 1, 0.18f);

    /// <summary>The spacing unit; paddings and gaps are multiples of it.</summary>
    public const float Unit = 8;

    public const float CornerRadius = 28;
    public const float BodySize = 40;
    public const float TitleSize = 52;
    public const float CaptionSize = 32;
    public const float ControlHeight = 120;
}
