using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Platform.Media;

/// <summary>
/// Films the given cameras into a constant-rate movie until it is disposed: the cameras render off screen at the
/// movie's size once per rendered frame, and each image takes the movie's places in time that its frame was nearest
/// to (<see cref="ConstantRateSchedule"/>), from the first frame at or after <c>firstEngineFrame</c> on, so the movie
/// plays at the speed the frames ran at. <see cref="Images"/> says which frame each image of the movie shows.
/// </summary>
public sealed class CameraInput : ICameraImageSink, IDisposable
{
    private readonly IMovieWriter writer;
    private readonly int firstEngineFrame;
    private readonly ConstantRateSchedule schedule;
    private readonly ImageFrameLog images = new();
    private double? origin;
    private IDisposable? capture;

    /// <exception cref="InvalidOperationException">The cameras' platform cannot render off screen.</exception>
    public CameraInput(IMovieWriter writer, int firstEngineFrame, params IReadOnlyList<Camera> cameras)
    {
        if (cameras.Count == 0)
        {
            throw new ArgumentException("A camera input needs at least one camera.", nameof(cameras));
        }
        var recorder = IVideoRecorder.Installed.Of(cameras[0].Engine);
        var source = recorder?.Capture
            ?? throw new InvalidOperationException(recorder?.CaptureUnavailableReason ?? "this platform has no video recorder");
        this.writer = writer;
        this.firstEngineFrame = firstEngineFrame;
        schedule = new ConstantRateSchedule(writer.Settings.FrameRate);
        capture = source.Start(cameras, writer.Settings.Width, writer.Settings.Height, this);
    }

    /// <summary>The engine frame each image of the movie shows, so far.</summary>
    public ImageFrameLog Images => images;

    public void TakeImage(ReadOnlySpan<byte> pixels, RenderedFrame frame)
    {
        if (frame.EngineFrame < firstEngineFrame)
        {
            return;
        }
        origin ??= frame.Time;
        var (first, count) = schedule.Place(frame.Time - origin.Value, frame.NextTime - origin.Value);
        if (count == 0)
        {
            return;
        }
        // An image the encoder could not take is filled in with the one before it, and that one's frame stays.
        bool taken = writer.CommitFrame(pixels, first, count) || images.LastFrame is null;
        images.Add(taken ? frame.EngineFrame : images.LastFrame!.Value, count);
    }

    public void Dispose()
    {
        var running = capture;
        capture = null;
        running?.Dispose();
    }
}
