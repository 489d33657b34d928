using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Platform.Media;

/// <summary>The platform's video recorder: movie writers and the off-screen rendering that feeds them.</summary>
public interface IVideoRecorder
{
    /// <summary>Each engine's video recorder, put in by the app's composition; none where this run cannot make movies.</summary>
    static EngineSlot<IVideoRecorder> Installed { get; } = new();

    /// <summary>Null when this run cannot render off screen (no display); then <see cref="CaptureUnavailableReason"/> says why.</summary>
    ICameraCapture? Capture { get; }

    string? CaptureUnavailableReason { get; }

    /// <summary>
    /// Starts a new movie of the recording named <paramref name="recording"/> (its folder's name) in a place of the
    /// recorder's own choosing, named by <see cref="MovieCacheName"/>.
    /// </summary>
    /// <exception cref="MovieWriterException">The encoder is missing or cannot start; the message is for the user.</exception>
    IMovieWriter CreateWriter(MovieSettings settings, string recording);
}
