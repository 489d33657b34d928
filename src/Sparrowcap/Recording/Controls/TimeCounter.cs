using System.Globalization;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.UI.Graphics;

namespace Sparrowcap.Recording.Controls;

/// <summary>
/// The recording timer: counts from 0 while its object is shown and writes minutes and seconds to its label, each
/// with at least two digits ("00:00", "01:05", "100:00").
/// </summary>
public sealed class TimeCounter : Component
{
    /// <summary>The label that shows the time.</summary>
    public Text? text;

    public bool recording;

    // Summed in double: a float sum of frame times drifts by seconds within an hour.
    private double elapsed;

#pragma warning disable IDE1006 // the counter's published name
    /// <summary>Seconds counted since the timer started.</summary>
    public float time => (float)elapsed;
#pragma warning restore IDE1006

    /// <summary>Minutes and seconds of <paramref name="seconds"/> as the label shows them.</summary>
    public static string Format(double seconds)
    {
        long minutes = (long)System.Math.Floor(seconds / 60);
        long rest = (long)System.Math.Floor(seconds % 60);
        return minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + rest.ToString("00", CultureInfo.InvariantCulture);
    }

    public void StartTimer()
    {
        elapsed = 0;
        recording = true;
        ShowTime();
    }

    public void StopTimer()
    {
        elapsed = 0;
        recording = false;
    }

    protected override void OnEnable() => StartTimer();

    protected override void OnDisable() => StopTimer();

    protected override void Update()
    {
        if (!recording)
        {
            return;
        }
        elapsed += Engine.Time.DeltaTime;
        ShowTime();
    }

    // Also at the start, so that a label shown again never shows the last recording's time for a frame.
    private void ShowTime()
    {
        if (text is not null)
        {
            text.Value = Format(elapsed);
        }
    }
}
