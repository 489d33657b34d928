namespace Sparrowcap.Platform.Media;

/// <summary>
/// Encodes one movie from images handed to it in order, each with its time stamp. The writer chooses where the movie
/// goes; finishing completes in the background and yields the finished file's path.
/// </summary>
public interface IMovieWriter
{
    MovieSettings Settings { get; }

    /// <summary>Images handed to the writer so far.</summary>
    int FrameCount { get; }

    /// <summary>
    /// Images the encoder could not take in time. Each is replaced by the image before it, so the movie keeps one
    /// image per time step.
    /// </summary>
    int LostFrameCount { get; }

    /// <summary>
    /// Hands over one image: <see cref="MovieSettings.Width"/> × <see cref="MovieSettings.Height"/> pixels of four bytes
    /// (red, green, blue, alpha), rows from the bottom of the picture up, stamped <paramref name="timestamp"/>
    /// nanoseconds after the first image. Returns at once: the pixels are copied before it returns.
    /// </summary>
    void CommitFrame(ReadOnlySpan<byte> pixels, long timestamp);

    /// <summary>Takes no more images and completes the movie; the task yields the movie file's path or fails with why.</summary>
    Task<string> FinishWriting();
}
