using System.Collections.Concurrent;
using System.ComponentModel;
using Sparrowcap.Platform.Engine.Diagnostics;
using Sparrowcap.Platform.Media;
using Sparrowcap.Platform.Storage;

namespace Sparrowcap.Desktop.Media;

/// <summary>
/// A movie encoded by ffmpeg. Images are copied into one of a few buffers and queued; a thread of the writer's own
/// converts each to YUV 4:2:0 and pipes it to the encoder, so the frame loop does not wait for the encoder. When every
/// buffer is still queued, the image waits at most <c>queueWait</c> (none in the window, where frames are real time;
/// a while in headless runs, which have no time to keep) and is then lost: the writer says so in the developer log,
/// counts it, and puts the image before it in its place, so the movie keeps its length and stays in step with the
/// recording. An image may fill several of the movie's places (a long frame); the writer repeats it.
/// </summary>
public sealed class FfmpegMovieWriter : IMovieWriter
{
    /// <summary>
    /// Images that may wait for the encoder (at 1080×1920, about 8 MB each): 0.4 s at 30 frames per second, enough to
    /// ride out the encoder's start and short stalls of a busy machine.
    /// </summary>
    public const int QueueCapacity = 12;

    /// <summary>How long finishing waits for the encoder to write the end of the movie before it is killed.</summary>
    public static readonly TimeSpan FinishTimeout = TimeSpan.FromSeconds(60);

    private readonly DeveloperLog log;
    private readonly string outputPath;
    private readonly EncoderProcess encoder;
    private readonly int imageBytes;
    private readonly BlockingCollection<(byte[] Pixels, long Index)> queue = new();
    private readonly ConcurrentBag<byte[]> freeBuffers = [];
    private readonly SemaphoreSlim freeSlots = new(QueueCapacity, QueueCapacity);
    private readonly TimeSpan queueWait;
    private readonly Thread worker;
    private long nextIndex;
    private bool queueWasFull;
    private Task<string>? finishing;
    private volatile Exception? failure;

    /// <exception cref="MovieWriterException">The settings cannot make a movie, or ffmpeg cannot be started.</exception>
    /// <param name="queueWait">How long an image may wait for room in the queue before it is lost.</param>
    public FfmpegMovieWriter(MovieSettings settings, string ffmpegPath, string outputPath, DeveloperLog log, TimeSpan queueWait = default)
    {
        if (settings.Problem is { } problem)
        {
            throw new MovieWriterException($"A movie cannot be made: {problem}.");
        }
        if (settings.Width % 2 != 0 || settings.Height % 2 != 0)
        {
            throw new MovieWriterException($"A movie cannot be made: its size {settings.Width}×{settings.Height} must be even.");
        }
        Settings = settings;
        this.log = log;
        this.outputPath = outputPath;
        this.queueWait = queueWait;
        imageBytes = settings.Width * settings.Height * 4;
        try
        {
            // The encoder writes into a file made private here: one it created itself would take the umask's mode.
            PrivateFiles.Open(outputPath, FileMode.Create, FileAccess.Write).Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new MovieWriterException($"The movie cannot be written to {outputPath}: {e.Message}", e);
        }
        try
        {
            encoder = EncoderProcess.Start(ffmpegPath, FfmpegArguments.For(settings, outputPath));
        }
        catch (Win32Exception e)
        {
            TryDelete(outputPath);
            throw new MovieWriterException(FfmpegLocator.MissingMessage, e);
        }
        worker = new Thread(Encode) { IsBackground = true, Name = "Movie encoder feed" };
        worker.Start();
    }

    public MovieSettings Settings { get; }

    public int FrameCount { get; private set; }

    public int LostFrameCount { get; private set; }

    /// <summary>The encoder's process id, while it runs.</summary>
    public int EncoderProcessId => encoder.Id;

    internal EncoderProcess Encoder => encoder;

    public bool CommitFrame(ReadOnlySpan<byte> pixels, long firstImage, int count)
    {
        if (finishing is not null)
        {
            throw new InvalidOperationException("The movie is finishing; it takes no more images.");
        }
        if (pixels.Length < imageBytes)
        {
            throw new ArgumentException($"An image of {Settings.Width}×{Settings.Height} needs {imageBytes} bytes, not {pixels.Length}.", nameof(pixels));
        }
        ArgumentOutOfRangeException.ThrowIfLessThan(firstImage, nextIndex, nameof(firstImage));
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(count);
        FrameCount++;
        long index = firstImage;
        Volatile.Write(ref nextIndex, index + count);
        if (failure is not null)
        {
            return false;
        }
        if (!freeSlots.Wait(queueWait))
        {
            LostFrameCount++;
            if (!queueWasFull)
            {
                queueWasFull = true;
                log.Warning($"Movie encoder queue full ({QueueCapacity} images waiting): image {index} is lost and replaced by the one before it ({LostFrameCount} lost so far)");
            }
            return false;
        }
        queueWasFull = false;
        if (!freeBuffers.TryTake(out byte[]? buffer))
        {
            buffer = GC.AllocateUninitializedArray<byte>(imageBytes);
        }
        pixels[..imageBytes].CopyTo(buffer);
        queue.Add((buffer, index));
        return true;
    }

    public void HoldUntil(long images)
    {
        if (finishing is not null)
        {
            throw new InvalidOperationException("The movie is finishing; it takes no more images.");
        }
        if (FrameCount > 0 && images > nextIndex)
        {
            Volatile.Write(ref nextIndex, images);
        }
    }

    public Task<string> FinishWriting()
    {
        if (finishing is null)
        {
            long total = nextIndex;
            queue.CompleteAdding();
            finishing = Task.Run(() => Complete(total));
        }
        return finishing;
    }

    /// <summary>The writer's thread: converts and pipes each queued image; gaps left by lost images repeat the image before.</summary>
    private void Encode()
    {
        var yuv = new byte[Yuv420Converter.BufferSize(Settings.Width, Settings.Height)];
        long written = 0;
        bool haveImage = false;
        try
        {
            foreach (var (pixels, index) in queue.GetConsumingEnumerable())
            {
                if (failure is not null)
                {
                    Release(pixels);
                    continue;
                }
                for (; haveImage && written < index; written++)
                {
                    encoder.Input.Write(yuv);
                }
                Yuv420Converter.Convert(pixels, Settings.Width, Settings.Height, yuv);
                Release(pixels);
                encoder.Input.Write(yuv);
                written = index + 1;
                haveImage = true;
            }
            if (failure is null && haveImage)
            {
                // Images lost at the very end are filled in too.
                for (; written < Volatile.Read(ref nextIndex); written++)
                {
                    encoder.Input.Write(yuv);
                }
                encoder.Input.Flush();
            }
        }
        catch (IOException e)
        {
            // The encoder has stopped; later images only give their buffers back.
            failure = e;
            foreach (var (pixels, _) in queue.GetConsumingEnumerable())
            {
                Release(pixels);
            }
        }
    }

    private void Release(byte[] pixels)
    {
        freeBuffers.Add(pixels);
        freeSlots.Release();
    }

    private string Complete(long total)
    {
        Volatile.Write(ref nextIndex, total);
        worker.Join();
        freeSlots.Dispose();
        int? exitCode = encoder.CloseAndWait(FinishTimeout);
        encoder.Dispose();
        string detail = encoder.ErrorOutput is { Length: > 0 } errors ? ": " + errors : "";
        if (exitCode is null)
        {
            throw new MovieWriterException($"The movie encoder did not finish within {FinishTimeout.TotalSeconds:0} s and was stopped{detail}");
        }
        if (FrameCount == 0)
        {
            TryDelete(outputPath);
            throw new MovieWriterException("The movie has no images");
        }
        if (failure is not null || exitCode != 0)
        {
            throw new MovieWriterException($"The movie encoder stopped with exit code {exitCode}{detail}");
        }
        if (!File.Exists(outputPath) || new FileInfo(outputPath).Length == 0)
        {
            throw new MovieWriterException($"The movie encoder ended without writing {outputPath}{detail}");
        }
        return outputPath;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover in the cache folder harms nothing.
        }
    }
}
