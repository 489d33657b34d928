using System.Globalization;

namespace Sparrowcap.Viewer.Screen;

/// <summary>Axis labels that show a range in units that fit it: millimetres for a hand's shake, metres for a walk.</summary>
public static class AxisFormat
{
    /// <summary>A length in metres, in millimetres when the axis spans less than 10 cm, with the decimals its span needs.</summary>
    public static string Length(float metres, float span)
    {
        if (span < 0.1f)
        {
            float millimetres = metres * 1000f;
            return Number(millimetres, span * 1000f) + " mm";
        }
        return Number(metres, span) + " m";
    }

    /// <summary>A number with enough decimals that the two ends of a span of <paramref name="span"/> read apart.</summary>
    public static string Number(float value, float span)
    {
        string format = span >= 10f ? "0" : span >= 1f ? "0.0" : span >= 0.1f ? "0.00" : "0.000";
        string text = value.ToString(format, CultureInfo.InvariantCulture);
        // No "-0" for a value that rounds to nothing.
        return text.TrimStart('-').Trim('0', '.').Length == 0 ? (0f).ToString(format, CultureInfo.InvariantCulture) : text;
    }
}
