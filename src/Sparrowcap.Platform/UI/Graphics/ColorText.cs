/*
 * Converts hex colour text to a Color; Parse relies on TryParse and throws where that returns
 * false.
 */
using System.Globalization;
using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Platform.UI.Graphics;

/// <summary>Colours written as "#rrggbb" or "#rrggbbaa".</summary>
public static class ColorText
{
    public static bool TryParse(string text, out Color color)
    {
        // A failed parse leaves white in the out parameter.
        color = Color.White;
        if (text.Length is not (7 or 9) || text[0] != '#')
        {
            return false;
        }
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint value))
        {
            return false;
        }
        if (text.Length == 7)
        {
            // Six digits gain an opaque alpha byte, so "#102030" becomes 0x102030FF and both
            // lengths unpack alike.
            value = (value << 8) | 0xFF;
        }
        color = Color.FromBytes((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
        return true;
    }

    public static Color Parse(string text) =>
        TryParse(text, out var color) ? color : throw new FormatException($"Not a colour: \"{text}\" (expected #rrggbb or #rrggbbaa).");
}
