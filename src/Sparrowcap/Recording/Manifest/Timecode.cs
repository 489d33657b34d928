using System.Globalization;

namespace Sparrowcap.Recording.Manifest;

/// <summary>
/// Time-of-day timecode, HH:MM:SS:FF: hours, minutes and seconds of the day (UTC) and the frame within the second at
/// a whole number of frames a second (non-drop-frame).
/// </summary>
public static class Timecode
{
    /// <summary>Frames a second when the take states no rate of its own.</summary>
    public const int FallbackRate = 30;

    /// <summary>The take's rate: the frame rate the app asked for, else the camera's, else <see cref="FallbackRate"/>.</summary>
    public static int RateOf(int targetFrameRate, int cameraFrameRate) =>
        targetFrameRate > 0 ? targetFrameRate : cameraFrameRate > 0 ? cameraFrameRate : FallbackRate;

    /// <summary>The timecode of <paramref name="utc"/> (to the millisecond) at <paramref name="rate"/> frames a second.</summary>
    public static string Format(DateTime utc, int rate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(rate, 1);
        var time = utc.TimeOfDay;
        // Whole milliseconds, as the start time is written, so that the timecode follows from it alone.
        long milliseconds = (long)time.TotalMilliseconds;
        long seconds = milliseconds / 1000;
        long frame = milliseconds % 1000 * rate / 1000;
        return string.Create(CultureInfo.InvariantCulture, $"{seconds / 3600:D2}:{seconds / 60 % 60:D2}:{seconds % 60:D2}:{frame:D2}");
    }

    /// <summary>Whether <paramref name="text"/> is HH:MM:SS:FF with every part in range at <paramref name="rate"/>.</summary>
    public static bool IsValid(string text, int rate)
    {
        string[] parts = text.Split(':');
        if (parts.Length != 4 || rate < 1)
        {
            return false;
        }
        int[] limits = [24, 60, 60, rate];
        for (int i = 0; i < parts.Length; i++)
        {
            if (parts[i].Length < 2 || !parts[i].All(char.IsAsciiDigit)
                || !int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out int value) || value >= limits[i])
            {
                return false;
            }
        }
        return true;
    }
}
