using EngineCamera = Sparrowcap.Platform.Engine.Rendering.Camera;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Media;

namespace Sparrowcap.Tests.Recording.Movie;

/// <summary>
/// A video recorder for headless tests: remembers every movie asked for, hands each running capture one image per
/// <see cref="RenderFrame"/> (the frame that runs on <see cref="Time"/>, lasting one more frame step), and finishes a movie only when the test says so (writing a small MP4 file as the movie).
/// </summary>
internal sealed class FakeVideoRecorder(string cacheFolder) : IVideoRecorder, ICameraCapture
{
    /// <summary>The engine time whose frames the images are rendered in.</summary>
    public EngineTime? Time { get; set; }

    private readonly List<RunningCapture> running = [];

    public List<FakeMovieWriter> Writers { get; } = [];

    /// <summary>Thrown by <see cref="CreateWriter"/> when set (ffmpeg missing).</summary>
    public MovieWriterException? FailToStart { get; set; }

    public bool CanCapture { get; set; } = true;

    /// <summary>Each movie is finished as soon as it is asked to finish (an encoder that is done at once).</summary>
    public bool CompleteWhenFinishing { get; set; }

    public ICameraCapture? Capture => CanCapture ? this : null;

    public string? CaptureUnavailableReason => CanCapture ? null : "no display in this test";

    public int RunningCaptures => running.Count;

    public IMovieWriter CreateWriter(MovieSettings settings, string recording)
    {
        if (FailToStart is { } failure)
        {
            throw failure;
        }
        var writer = new FakeMovieWriter(settings, cacheFolder + "/" + MovieCacheName.For(recording)) { CompleteWhenFinishing = CompleteWhenFinishing };
        Writers.Add(writer);
        return writer;
    }

    public IDisposable Start(IReadOnlyList<EngineCamera> cameras, int width, int height, ICameraImageSink sink)
    {
        var capture = new RunningCapture(this, cameras, sink, new byte[width * height * 4]);
        running.Add(capture);
        return capture;
    }

    /// <summary>The rendering point of a frame: every running capture hands on one image.</summary>
    public void RenderFrame()
    {
        var time = Time ?? throw new InvalidOperationException("the fake video recorder needs the engine's time");
        var frame = new RenderedFrame(time.FrameCount, time.TimeAsDouble, time.TimeAsDouble + time.DeltaTime);
        foreach (var capture in running.ToArray())
        {
            capture.Sink.TakeImage(capture.Pixels, frame);
        }
    }

    private sealed record RunningCapture(FakeVideoRecorder Owner, IReadOnlyList<EngineCamera> Cameras, ICameraImageSink Sink, byte[] Pixels) : IDisposable
    {
        public void Dispose() => Owner.running.Remove(this);
    }
}

internal sealed class FakeMovieWriter(MovieSettings settings, string path) : IMovieWriter
{
    private readonly TaskCompletionSource<string> finished = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public MovieSettings Settings { get; } = settings;

    public string Path { get; } = path;

    /// <summary>Each image handed over: the first of the movie's images it fills and how many.</summary>
    public List<(long FirstImage, int Count)> Commits { get; } = [];

    public int FrameCount => Commits.Count;

    public int LostFrameCount { get; set; }

    public bool Finishing { get; private set; }

    public bool CompleteWhenFinishing { get; init; }

    public bool CommitFrame(ReadOnlySpan<byte> pixels, long firstImage, int count)
    {
        Assert.False(Finishing, "an image arrived after finishing began");
        Assert.Equal(Settings.Width * Settings.Height * 4, pixels.Length);
        Commits.Add((firstImage, count));
        return true;
    }

    /// <summary>Up to which image the last image was asked to stay, when it was.</summary>
    public long? HeldUntil { get; private set; }

    public void HoldUntil(long images) => HeldUntil = images;

    public Task<string> FinishWriting()
    {
        Finishing = true;
        if (CompleteWhenFinishing)
        {
            Complete();
        }
        return finished.Task;
    }

    /// <summary>The encoder is done: the movie file (a whole MP4 of its images, carrying the content) appears and finishing yields its path.</summary>
    public void Complete(string content = "movie")
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        File.WriteAllBytes(Path, Sparrowcap.Testing.MiniMp4.Bytes(FrameCount, content));
        finished.SetResult(Path);
    }

    public void Fail(string why) => finished.SetException(new MovieWriterException(why));
}
