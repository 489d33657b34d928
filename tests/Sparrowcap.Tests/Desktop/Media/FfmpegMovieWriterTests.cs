/*
 * Checks FfmpegMovieWriter from the outside: images go in through CommitFrame, FinishWriting
 * closes the movie, and the result is judged by its file, its counters or its exception. Tests of
 * picture content run the real ffmpeg and read the movie back with MovieProbe. Tests of slowness
 * and crashes start a shell script from FakeEncoders in its place, which leaves no movie, so there
 * FinishWriting has to throw. Encoder processes are looked up only after FinishWriting has ended,
 * when they must be gone.
 */
using System.Diagnostics;
using Sparrowcap.Desktop.Media;
using Sparrowcap.Platform.Engine.Diagnostics;
using Sparrowcap.Platform.Media;
using Sparrowcap.Testing;

namespace Sparrowcap.Tests.Desktop.Media;

public class FfmpegMovieWriterTests
{
    /// <summary>
    /// Tests vary only size and rate; the shared remaining values let the expected keyframes and
    /// stream list stay fixed.
    /// </summary>
    private static MovieSettings Settings(int width = 64, int height = 48, int fps = 30) => new(width, height, fps, 0, 0, 2_000_000, 1, 64_000);

    /// <summary>
    /// Throws where ffmpeg is absent, so a test that needs the real encoder fails loudly instead of
    /// passing unrun.
    /// </summary>
    private static string Ffmpeg => FfmpegLocator.Find() ?? throw new InvalidOperationException("ffmpeg is not installed (scripts/test installs it)");

    /// <summary>An image whose colour says which one it is: red rising with the index.</summary>
    private static byte[] Image(MovieSettings settings, int index)
    {
        // Four bytes a pixel, the last one opaque alpha. Red is index * 20, which fits a byte only
        // up to index 12 (240), so callers keep the index small.
        var pixels = new byte[settings.Width * settings.Height * 4];
        for (int i = 0; i < pixels.Length; i += 4)
        {
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = ((byte)(index * 20), 90, 160, 255);
        }
        return pixels;
    }

    [Fact]
    public async Task Images_become_an_H264_yuv420p_MP4_of_the_size_and_rate_asked_with_keyframes_at_the_interval()
    {
        using var temp = new TempFolder();
        var settings = Settings();
        var writer = new FfmpegMovieWriter(settings, Ffmpeg, temp.Sub("movie.mov"), new DeveloperLog());
        // 75 images at 30 fps make 2.5 seconds, enough for keyframes at 0, 30 and 60. The
        // remainder by 12 keeps red at 220 or less.
        for (int i = 0; i < 75; i++)
        {
            writer.CommitFrame(Image(settings, i % 12), i, 1);
        }

        string path = await writer.FinishWriting();

        Assert.Equal(temp.Sub("movie.mov"), path);
        var probe = MovieProbe.Of(path);
        Assert.Equal(("h264", "yuv420p", 64, 48, "30/1", 75, false), (probe.Codec, probe.PixelFormat, probe.Width, probe.Height, probe.FrameRate, probe.Frames, probe.HasAudio));
        Assert.Contains("mp4", probe.Container, StringComparison.Ordinal);
        Assert.Equal([0, 30, 60], MovieProbe.KeyframeIndices(path));
        Assert.False(FakeEncoders.IsRunning(writer.EncoderProcessId));
        // The colours survive the trip: image 5 was red 100, green 90, blue 160.
        var rgb = MovieProbe.RgbImage(path, 5);
        // Lossy coding and the trip through yuv420p shift colours a little, hence 6 either way.
        // The neighbouring images have red 80 and 120, outside the range, so this also shows that
        // the images are in order.
        Assert.InRange(rgb[0], 94, 106);
        Assert.InRange(rgb[1], 84, 96);
        Assert.InRange(rgb[2], 154, 166);
    }

    [Fact]
    public async Task An_image_fills_its_places_and_any_gap_after_it_so_the_movie_keeps_its_length()
    {
        using var temp = new TempFolder();
        var settings = Settings();
        var writer = new FfmpegMovieWriter(settings, Ffmpeg, temp.Sub("gap.mp4"), new DeveloperLog());
        // Image 2 fills one place and the gap (a lost image) up to 6; image 7 fills three places at the end.
        foreach (var (index, count) in new[] { (0, 1), (1, 1), (2, 1), (6, 1), (7, 3) })
        {
            Assert.True(writer.CommitFrame(Image(settings, index), index, count));
        }

        string path = await writer.FinishWriting();

        // The last image starts at place 7 and fills three, so the movie ends after place 9.
        Assert.Equal(10, MovieProbe.Of(path).Frames);
        // Place 4 was never committed and repeats image 2: red 2 * 20 = 40.
        Assert.InRange(MovieProbe.RgbImage(path, 4)[0], 34, 46);
        // Place 9 is the last repeat of image 7: red 7 * 20 = 140.
        Assert.InRange(MovieProbe.RgbImage(path, 9)[0], 134, 146);
        // Place 10 would be next in line, so it is the finished state that refuses it.
        Assert.Throws<InvalidOperationException>(() => writer.CommitFrame(Image(settings, 0), 10, 1));
    }

    [Fact]
    public async Task When_the_encoder_falls_behind_images_are_lost_counted_logged_once_and_the_frame_loop_never_waits()
    {
        using var temp = new TempFolder();
        var log = new DeveloperLog();
        // At this size an image is 640 * 480 * 4 = 1,228,800 bytes, far more than a pipe normally
        // buffers, so an encoder that doesn't read soon stalls the writing side.
        var settings = Settings(640, 480);
        // An encoder that reads nothing for a while: the pipe fills, then the queue.
        var writer = new FfmpegMovieWriter(settings, FakeEncoders.Write(temp, "sleep 1"), temp.Sub("slow.mp4"), log);
        var image = Image(settings, 1);
        var watch = Stopwatch.StartNew();
        int taken = 0;
        for (int i = 0; i < 20; i++)
        {
            // CommitFrame tells by its result whether the image was taken; a lost one is no
            // exception.
            taken += writer.CommitFrame(image, i, 1) ? 1 : 0;
        }
        watch.Stop();

        // The limit lies below the script's one-second sleep, so a commit that waited for the
        // encoder would exceed it.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(0.8), $"committing took {watch.Elapsed}");
        // Lost images count too: the movie's length goes by places, not by images taken.
        Assert.Equal(20, writer.FrameCount);
        // The queue's capacity is taken for certain, and up to two more images may have left the
        // queue by then.
        Assert.InRange(writer.LostFrameCount, 20 - FfmpegMovieWriter.QueueCapacity - 2, 20 - FfmpegMovieWriter.QueueCapacity);
        Assert.Equal(20 - writer.LostFrameCount, taken);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Movie encoder queue full", StringComparison.Ordinal));
        // The stand-in ends without a movie: finishing says so instead of yielding a path.
        await Assert.ThrowsAsync<MovieWriterException>(writer.FinishWriting);
        Assert.False(FakeEncoders.IsRunning(writer.EncoderProcessId));
    }

    [Fact]
    public async Task With_a_queue_wait_images_wait_for_a_late_encoder_instead_of_being_lost()
    {
        using var temp = new TempFolder();
        // The script sleeps half a second, well within the five seconds a commit may wait. Its
        // exec puts cat in the shell's place, so the process the writer started is the one
        // reading.
        var settings = Settings(640, 480);
        // An encoder that starts reading only after a while, as a busy machine's does.
        var writer = new FfmpegMovieWriter(settings, FakeEncoders.Write(temp, "sleep 0.5; exec cat >/dev/null"), temp.Sub("late.mp4"), new DeveloperLog(), TimeSpan.FromSeconds(5));
        var image = Image(settings, 1);
        for (int i = 0; i < 30; i++)
        {
            writer.CommitFrame(image, i, 1);
        }

        Assert.Equal((30, 0), (writer.FrameCount, writer.LostFrameCount));
        // cat swallows all the images but writes no movie, so finishing still fails.
        await Assert.ThrowsAsync<MovieWriterException>(writer.FinishWriting);
    }

    [Fact]
    public async Task An_encoder_that_crashes_mid_movie_fails_the_movie_with_its_exit_code_and_is_reaped()
    {
        using var temp = new TempFolder();
        var settings = Settings(320, 240);
        // An image here is 320 * 240 * 4 = 307,200 bytes, so the script, which reads 200,000,
        // exits partway through the first one.
        var writer = new FfmpegMovieWriter(settings, FakeEncoders.Write(temp, "echo 'encoder exploded' >&2; head -c 200000 >/dev/null; exit 3"), temp.Sub("crash.mp4"), new DeveloperLog());
        var image = Image(settings, 2);
        for (int i = 0; i < 10; i++)
        {
            writer.CommitFrame(image, i, 1);
            // The pauses let the script die while images are still arriving; those later commits
            // must not throw, as the failure is reported by FinishWriting.
            await Task.Delay(5);
        }

        var error = await Assert.ThrowsAsync<MovieWriterException>(writer.FinishWriting);

        Assert.Contains("exit code 3", error.Message, StringComparison.Ordinal);
        Assert.Contains("encoder exploded", error.Message, StringComparison.Ordinal);
        Assert.False(FakeEncoders.IsRunning(writer.EncoderProcessId));
    }

    [Fact]
    public void A_missing_encoder_or_unusable_settings_are_refused_with_a_clear_message()
    {
        using var temp = new TempFolder();
        var missing = Assert.Throws<MovieWriterException>(() => new FfmpegMovieWriter(Settings(), temp.Sub("no-such-ffmpeg"), temp.Sub("m.mp4"), new DeveloperLog()));
        Assert.StartsWith("Movie recording needs ffmpeg", missing.Message, StringComparison.Ordinal);
        // A search through folders without ffmpeg gives null, not an exception.
        Assert.Null(FfmpegLocator.Find(temp.Path + ":" + temp.Sub("nothing-here")));

        // The real ffmpeg is passed here so that only the settings can be the cause of the
        // refusal.
        Assert.Contains("empty", Assert.Throws<MovieWriterException>(() => new FfmpegMovieWriter(Settings(0, 0), Ffmpeg, temp.Sub("m.mp4"), new DeveloperLog())).Message, StringComparison.Ordinal);
        // yuv420p stores colour at half the width and height, so an odd 63 can't be halved.
        Assert.Contains("even", Assert.Throws<MovieWriterException>(() => new FfmpegMovieWriter(Settings(63, 48), Ffmpeg, temp.Sub("m.mp4"), new DeveloperLog())).Message, StringComparison.Ordinal);
    }
}
