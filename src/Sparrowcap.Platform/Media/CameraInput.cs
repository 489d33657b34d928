using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Platform.Media;

/// <summary>
/// Films the given cameras into a constant-rate movie until it is disposed: the cameras render off screen at the
/// movie's size once per rendered frame, and each image takes the movie's places in time that its frame was nearest
/// to (<see cref="ConstantRateSchedule"/>), from the first frame at or after <c>firstEngineFrame</c> on, so the movie
/// plays at the speed the frames ran at. Frames that can be the nearest to no image are not rendered (frames faster
/// than the movie's rate). <see cref="Images"/> says which frame each image of the movie shows.
/// </summary>
public sealed class CameraInput : ICameraImageSink, IDisposable
{
    private readonly IMovieWriter writer;
    private readonly int firstEngineFrame;
    private readonly ConstantRateSchedule schedule;
    private readonly ImageFrameLog images = new();
    private readonly Func<double> now;
    private double? origin;
    private double lastImageEnd;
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
        var time = cameras[0].Engine.Time;
        now = () => time.TimeAsDouble;
        schedule = new ConstantRateSchedule(writer.Settings.FrameRate);
        capture = source.Start(cameras, writer.Settings.Width, writer.Settings.Height, this);
    }

    /// <summary>The engine frame each image of the movie shows, so far.</summary>
    public ImageFrameLog Images => images;

    public bool WantsFrame(int engineFrame, double start, double previousStart)
    {
        if (engineFrame < firstEngineFrame)
        {
            return false;
        }
        origin ??= start;
        return schedule.MayFill(previousStart - origin.Value, start - origin.Value);
    }

    public void TakeImage(ReadOnlySpan<byte> pixels, RenderedFrame frame)
    {
        if (frame.EngineFrame < firstEngineFrame)
        {
            return;
        }
        origin ??= frame.Time;
        lastImageEnd = frame.NextTime;
        var (first, count) = schedule.Place(frame.Time - origin.Value, frame.NextTime - origin.Value);
        if (count == 0)
        {
            return;
        }
        if (first > images.Images && images.LastFrame is int before)
        {
            // Images whose nearest frame was left unrendered (it ran longer than the frame before it promised) are
            // filled in by the writer with the image before them: the log says so, so that every later image keeps
            // its place.
            images.Add(before, (int)(first - images.Images));
        }
        // An image the encoder could not take is filled in with the one before it, and that one's frame stays.
        bool taken = writer.CommitFrame(pixels, first, count) || images.LastFrame is null;
        images.Add(taken ? frame.EngineFrame : images.LastFrame!.Value, count);
    }

    /// <summary>
    /// Stops filming: the images still on their way are handed on, and the last one lasts until the movie ends,
    /// now or when the frame of that image ends (a capture stopped after this frame's drawing).
    /// </summary>
    public void Dispose()
    {
        var running = capture;
        capture = null;
        if (running is null)
        {
            return;
        }
        running.Dispose();
        if (origin is { } start && images.LastFrame is int last)
        {
            long before = schedule.Images;
            long end = schedule.EndAt(System.Math.Max(now(), lastImageEnd) - start);
            if (end > before)
            {
                writer.HoldUntil(end);
                images.Add(last, (int)(end - before));
            }
        }
    }
}
