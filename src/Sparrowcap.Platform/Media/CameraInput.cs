using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Platform.Media;

/// <summary>
/// Hands the rendered image of the given cameras to a movie writer once per rendered frame, each stamped by the
/// clock, until it is disposed. The cameras render off screen at the movie's size through the platform's capture.
/// </summary>
public sealed class CameraInput : ICameraImageSink, IDisposable
{
    private readonly IMovieWriter writer;
    private readonly FixedIntervalClock clock;
    private IDisposable? capture;

    /// <exception cref="InvalidOperationException">The cameras' platform cannot render off screen.</exception>
    public CameraInput(IMovieWriter writer, FixedIntervalClock clock, params IReadOnlyList<Camera> cameras)
    {
        if (cameras.Count == 0)
        {
            throw new ArgumentException("A camera input needs at least one camera.", nameof(cameras));
        }
        var recorder = IVideoRecorder.Installed.Of(cameras[0].Engine);
        var source = recorder?.Capture
            ?? throw new InvalidOperationException(recorder?.CaptureUnavailableReason ?? "this platform has no video recorder");
        this.writer = writer;
        this.clock = clock;
        capture = source.Start(cameras, writer.Settings.Width, writer.Settings.Height, this);
    }

    public void TakeImage(ReadOnlySpan<byte> pixels) => writer.CommitFrame(pixels, clock.Timestamp);

    public void Dispose()
    {
        var running = capture;
        capture = null;
        running?.Dispose();
    }
}
