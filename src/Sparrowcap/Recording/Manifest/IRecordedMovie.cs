namespace Sparrowcap.Recording.Manifest;

/// <summary>A recorder that films a movie beside the streams; the manifest describes the movie it took.</summary>
public interface IRecordedMovie
{
    /// <summary>The movie of the current (or last) recording; null when it records none.</summary>
    RecordedMovie? Movie { get; }
}

/// <summary>
/// A movie in the recording folder: its file name, frame rate, the images taken so far and the engine frame whose
/// rendered image was the first.
/// </summary>
public readonly record struct RecordedMovie(string FileName, int FrameRate, int Images, int FirstImageEngineFrame);
