/*
 * Checks when the recorder offers movie capture, what it tells the user when it cannot, and which
 * encoder processes it ends when disposed. The ffmpeg lookup is replaced by a function in the
 * tests that create writers, so their outcome does not depend on what the machine has installed.
 */
using Sparrowcap.Desktop.Media;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Diagnostics;
using Sparrowcap.Platform.Media;
using Sparrowcap.Testing;

namespace Sparrowcap.Tests.Desktop.Media;

public class DesktopVideoRecorderTests
{
    [Fact]
    public void A_headless_run_without_a_display_offers_no_capture_and_says_why()
    {
        using var temp = new TempFolder();
        using var recorder = new DesktopVideoRecorder(temp.Sub("movies"), new DeveloperLog());

        // AttachHeadless returns an action, which the last pair of parentheses runs at once; the
        // state is checked after that.
        recorder.AttachHeadless(new EngineRuntime(), "there is no graphical display (DISPLAY is not set); run with --headless, or under a display")();

        Assert.Null(recorder.Capture);
        // The advice after the semicolon in the given reason is dropped, since "run with
        // --headless" makes no sense to someone already doing so.
        Assert.Equal("no display to render the movie on (there is no graphical display (DISPLAY is not set)); run under one (for example xvfb-run -a) for movies", recorder.CaptureUnavailableReason);
    }

    [Fact]
    public void Without_ffmpeg_no_movie_starts_and_the_message_tells_the_user_what_to_install()
    {
        using var temp = new TempFolder();
        using var recorder = new DesktopVideoRecorder(temp.Sub("movies"), new DeveloperLog(), findFfmpeg: () => null);

        var error = Assert.Throws<MovieWriterException>(() => recorder.CreateWriter(new MovieSettings(64, 48, 30, 0, 0, 1_000_000, 3, 64_000), "20260501_090407_cam"));

        Assert.StartsWith("Movie recording needs ffmpeg", error.Message, StringComparison.Ordinal);
        Assert.Contains("apt-get install ffmpeg", error.Message, StringComparison.Ordinal);
        // The refusal must come before the output folder is created.
        Assert.False(Directory.Exists(temp.Sub("movies")));
    }

    [Fact]
    public void Closing_a_recorder_ends_its_own_encoders_and_leaves_other_recorders_encoders_running()
    {
        using var temp = new TempFolder();
        // With exec, cat takes over the shell's process id, so the id checked below belongs to the
        // program that is reading.
        string encoder = FakeEncoders.Write(temp, "exec cat >/dev/null");
        var settings = new MovieSettings(64, 48, 30, 0, 0, 1_000_000, 3, 64_000);
        // Not in a using declaration, because disposing it is the step under test.
        var closing = new DesktopVideoRecorder(temp.Sub("a"), new DeveloperLog(), findFfmpeg: () => encoder);
        using var staying = new DesktopVideoRecorder(temp.Sub("b"), new DeveloperLog(), findFfmpeg: () => encoder);
        var ended = (FfmpegMovieWriter)closing.CreateWriter(settings, "20260501_090407_cam");
        var kept = (FfmpegMovieWriter)staying.CreateWriter(settings, "20260501_090408_cam");

        closing.Dispose();

        Assert.False(FakeEncoders.IsRunning(ended.EncoderProcessId));
        Assert.True(FakeEncoders.IsRunning(kept.EncoderProcessId));
        kept.Encoder.Kill();
    }
}
