namespace Sparrowcap.Platform.UI.Typography;

[Flags]
public enum FontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    Underline = 4,
}

/// <summary>What happens to text that does not fit the rectangle's height.</summary>
public enum TextOverflow
{
    /// <summary>All lines are drawn, past the rectangle if need be.</summary>
    Overflow,

    /// <summary>Lines that do not fit are left out.</summary>
    Truncate,

    /// <summary>Lines that do not fit are left out and the last shown line ends in "…".</summary>
    Ellipsis,
}

/// <summary>A typeface the renderer knows by name.</summary>
public sealed class FontAsset(string name)
{
    public static readonly FontAsset Default = new("DejaVu Sans");

    public string Name { get; } = name;

    public override string ToString() => Name;
}
