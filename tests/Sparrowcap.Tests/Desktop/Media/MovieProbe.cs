/*
 * Reads finished movies back by running ffprobe for facts about the streams and ffmpeg for decoded
 * pixels. Each call starts its own process, waits for it to end and fails the running test with
 * the tool's error output if the exit code isn't 0. Text queries share Run, while the pixel
 * methods copy standard output as bytes, since decoding it as text would corrupt it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Sparrowcap.Tests.Desktop.Media;

/// <summary>What ffprobe says about a movie's video stream, counting its images by decoding them.</summary>
internal sealed record MovieProbe(string Codec, string PixelFormat, int Width, int Height, string FrameRate, int Frames, string Container, bool HasAudio)
{
    public static MovieProbe Of(string path)
    {
        // With -count_frames ffprobe decodes the stream and fills nb_read_frames, so the count
        // doesn't rest on what the container claims.
        string json = Run("ffprobe", "-v", "error", "-count_frames", "-show_streams", "-show_format", "-of", "json", path);
        using var document = JsonDocument.Parse(json);
        var streams = document.RootElement.GetProperty("streams").EnumerateArray().ToList();
        // Single throws unless there is exactly one video stream, so a movie without one, or with
        // two, fails here.
        var video = streams.Single(s => s.GetProperty("codec_type").GetString() == "video");
        // ffprobe writes the frame count as a JSON string, hence the parse, and the rate as a
        // fraction such as "30/1", which is kept as text.
        return new MovieProbe(
            video.GetProperty("codec_name").GetString()!,
            video.GetProperty("pix_fmt").GetString()!,
            video.GetProperty("width").GetInt32(),
            video.GetProperty("height").GetInt32(),
            video.GetProperty("r_frame_rate").GetString()!,
            int.Parse(video.GetProperty("nb_read_frames").GetString()!, CultureInfo.InvariantCulture),
            document.RootElement.GetProperty("format").GetProperty("format_name").GetString()!,
            streams.Any(s => s.GetProperty("codec_type").GetString() == "audio"));
    }

    /// <summary>The frame numbers (from 0) of the keyframes.</summary>
    public static List<int> KeyframeIndices(string path)
    {
        string json = Run("ffprobe", "-v", "error", "-select_streams", "v:0", "-show_entries", "frame=key_frame", "-of", "json", path);
        using var document = JsonDocument.Parse(json);
        // An index is the frame's position in ffprobe's output: key flags 1, 0, 0, 1 give 0 and 3.
        // ToList has to run before the document is disposed, because the query reads from it
        // lazily.
        return document.RootElement.GetProperty("frames").EnumerateArray()
            .Select((frame, i) => (Key: frame.GetProperty("key_frame").GetInt32() == 1, Index: i))
            .Where(f => f.Key).Select(f => f.Index).ToList();
    }

    /// <summary>Decodes image <paramref name="index"/> (from 0) to raw RGB bytes.</summary>
    public static byte[] RgbImage(string path, int index)
    {
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardOutput = true, RedirectStandardError = true };
        // The comma inside eq() is escaped because a bare one would separate two filters. rgb24
        // gives three bytes a pixel, rows from the top, so bytes 0 to 2 are the top left pixel.
        foreach (string a in new[] { "-v", "error", "-i", path, "-vf", $"select=eq(n\\,{index})", "-frames:v", "1", "-f", "rawvideo", "-pix_fmt", "rgb24", "pipe:1" })
        {
            info.ArgumentList.Add(a);
        }
        using var process = Process.Start(info)!;
        using var memory = new MemoryStream();
        // Standard error is drained alongside standard output; left unread, it could fill its pipe
        // and stall ffmpeg while the copy below waits for more.
        var error = process.StandardError.ReadToEndAsync();
        process.StandardOutput.BaseStream.CopyTo(memory);
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, error.Result);
        return memory.ToArray();
    }

    /// <summary>The video stream's duration in seconds, as a player takes it from the container.</summary>
    public static double Duration(string path) =>
        double.Parse(Run("ffprobe", "-v", "error", "-select_streams", "v:0", "-show_entries", "stream=duration", "-of", "default=noprint_wrappers=1:nokey=1", path).Trim(), CultureInfo.InvariantCulture);

    /// <summary>Every image of the movie, shrunk to <paramref name="width"/> × <paramref name="height"/> grey pixels.</summary>
    public static List<byte[]> GrayImages(string path, int width, int height)
    {
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardOutput = true, RedirectStandardError = true };
        // With no select filter the images come out back to back, one byte a pixel.
        foreach (string a in new[] { "-v", "error", "-i", path, "-vf", $"scale={width}:{height}", "-f", "rawvideo", "-pix_fmt", "gray", "pipe:1" })
        {
            info.ArgumentList.Add(a);
        }
        using var process = Process.Start(info)!;
        using var memory = new MemoryStream();
        var error = process.StandardError.ReadToEndAsync();
        process.StandardOutput.BaseStream.CopyTo(memory);
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, error.Result);
        // The raw stream has no separators, so images are cut by size alone: 24 × 24 gives 576
        // bytes each.
        return memory.ToArray().Chunk(width * height).ToList();
    }

    /// <summary>
    /// Returns the program's standard output as text. Arguments go through ArgumentList one by one,
    /// so paths with spaces need no quoting.
    /// </summary>
    private static string Run(string program, params string[] arguments)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in arguments)
        {
            info.ArgumentList.Add(a);
        }
        using var process = Process.Start(info)!;
        // One stream is read asynchronously while the other is read to its end, so neither pipe
        // can fill up and block the program before WaitForExit.
        var output = process.StandardOutput.ReadToEndAsync();
        string error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{program} failed: {error}");
        return output.Result;
    }
}
