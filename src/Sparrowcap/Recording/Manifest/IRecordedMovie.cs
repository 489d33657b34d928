using Sparrowcap.Platform.Media;

namespace Sparrowcap.Recording.Manifest;

/// <summary>A recorder that films a movie beside the streams; the manifest describes the movie it took.</summary>
public interface IRecordedMovie
{
    /// <summary>The movie of the current (or last) recording; null when it records none.</summary>
    RecordedMovie? Movie { get; }
}

/// <summary>
/// A movie in the recording folder: its file name, frame rate, which engine frame each of its images shows (in runs)
/// and how many images it has so far.
/// </summary>
public readonly record struct RecordedMovie(string FileName, int FrameRate, IReadOnlyList<ImageFrameRun> ImageFrames, long Images);
