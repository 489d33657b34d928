namespace Sparrowcap.Platform.Media;

/// <summary>The platform's video recorder: movie writers and the off-screen rendering that feeds them.</summary>
public interface IVideoRecorder
{
    /// <summary>Null when this run cannot render off screen (no display); then <see cref="CaptureUnavailableReason"/> says why.</summary>
    ICameraCapture? Capture { get; }

    string? CaptureUnavailableReason { get; }

    /// <summary>Starts a new movie in a place of the recorder's own choosing.</summary>
    /// <exception cref="MovieWriterException">The encoder is missing or cannot start; the message is for the user.</exception>
    IMovieWriter CreateWriter(MovieSettings settings);
}
