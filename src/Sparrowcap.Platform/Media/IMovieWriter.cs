namespace Sparrowcap.Platform.Media;

/// <summary>
/// Encodes one constant-rate movie from images handed to it in order, each filling one or more of the movie's
/// places in time. The writer chooses where the movie goes; finishing completes in the background and yields the
/// finished file's path.
/// </summary>
public interface IMovieWriter
{
    MovieSettings Settings { get; }

    /// <summary>Images handed to the writer so far.</summary>
    int FrameCount { get; }

    /// <summary>
    /// Images the encoder could not take in time. Each is replaced by the image before it, so the movie keeps its
    /// length and stays in step.
    /// </summary>
    int LostFrameCount { get; }

    /// <summary>
    /// Hands over one image: <see cref="MovieSettings.Width"/> × <see cref="MovieSettings.Height"/> pixels of four bytes
    /// (red, green, blue, alpha), rows from the bottom of the picture up, to be the movie's images
    /// <paramref name="firstImage"/> to <paramref name="firstImage"/> + <paramref name="count"/> − 1 (images are
    /// handed over in order; a gap before it is filled with the image before). Returns at once: the pixels are copied
    /// before it returns. False when the image was lost (the one before it takes its places).
    /// </summary>
    bool CommitFrame(ReadOnlySpan<byte> pixels, long firstImage, int count);

    /// <summary>
    /// The last image handed over also fills the movie's places up to (not including) <paramref name="images"/>: it
    /// stays on screen until the movie ends.
    /// </summary>
    void HoldUntil(long images);

    /// <summary>Takes no more images and completes the movie; the task yields the movie file's path or fails with why.</summary>
    Task<string> FinishWriting();
}
