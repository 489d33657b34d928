using Sparrowcap.Platform.Media;
using Sparrowcap.Recording.Data;
using Sparrowcap.Recording.Manifest;

namespace Sparrowcap.Recording.Validation;

/// <summary>
/// The stream files of one recording, by file suffix, its manifest when it has one that parses, and what the movie
/// the manifest names holds (null when it names none).
/// </summary>
internal sealed class RecordingStreams(IReadOnlyDictionary<string, StreamFile> bySuffix, RecordingManifest? manifest, string manifestName, MovieContainer? movie = null)
{
    public MovieContainer? Movie => movie;

    public IEnumerable<StreamFile> All => bySuffix.Values;

    public RecordingManifest? Manifest => manifest;

    /// <summary>The manifest's file name inside the folder.</summary>
    public string ManifestName => manifestName;

    /// <summary>The recording was interrupted and repaired afterwards: its streams may end at different frames.</summary>
    public bool Recovered => manifest?.recovered == true;

    public StreamFile? Named(string suffix) => bySuffix.GetValueOrDefault(suffix);

    /// <summary>The stream of that kind when the recording has it and it is well formed.</summary>
    public StreamFile? WellFormed(RecordingStream stream) =>
        bySuffix.TryGetValue(stream.Suffix, out var file) && file.Stream == stream && file.Records is not null ? file : null;
}
