using System.Globalization;
using Sparrowcap.Platform.Media;

namespace Sparrowcap.Desktop.Media;

/// <summary>
/// The encoder's command line, one argument per entry (never a shell line): raw YUV 4:2:0 images of the movie's size
/// at its frame rate on standard input, H.264 (libx264) in an MP4 container at the movie's bit rate with a keyframe
/// every keyframe interval, BT.709 colours, no sound.
/// </summary>
public static class FfmpegArguments
{
    /// <summary>Encodes a 1080×1920 movie at 30 frames per second with about a core to spare, leaving the rest to the frame loop.</summary>
    public const string Preset = "superfast";

    /// <summary>
    /// Encoder threads: a few are fast enough for a 1080×1920 movie at 30 frames per second (about 80 a second here),
    /// and the encoder's default, one and a half per core, takes every core at once in bursts and makes the frames
    /// wait for it (software drawing shares those cores), and holds that many pictures in flight.
    /// </summary>
    public const int Threads = 4;

    public static IReadOnlyList<string> For(MovieSettings settings, string outputPath)
    {
        string Text(long value) => value.ToString(CultureInfo.InvariantCulture);
        string keyframeDistance = Text((long)settings.FrameRate * settings.KeyframeInterval);
        return
        [
            "-hide_banner", "-nostats", "-loglevel", "error",
            "-f", "rawvideo", "-pix_fmt", "yuv420p",
            "-video_size", $"{Text(settings.Width)}x{Text(settings.Height)}",
            "-framerate", Text(settings.FrameRate),
            "-i", "pipe:0",
            "-an",
            "-c:v", "libx264", "-preset", Preset, "-threads", Text(Threads),
            "-b:v", Text(settings.VideoBitRate), "-maxrate", Text(settings.VideoBitRate), "-bufsize", Text(2L * settings.VideoBitRate),
            // A keyframe exactly every interval, not also at scene cuts.
            "-g", keyframeDistance, "-keyint_min", keyframeDistance, "-sc_threshold", "0",
            "-pix_fmt", "yuv420p",
            "-colorspace", "bt709", "-color_primaries", "bt709", "-color_trc", "bt709", "-color_range", "tv",
            "-f", "mp4", "-y", outputPath,
        ];
    }
}
