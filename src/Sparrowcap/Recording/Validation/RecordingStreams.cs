using Sparrowcap.Recording.Data;

namespace Sparrowcap.Recording.Validation;

/// <summary>The stream files of one recording, by file suffix.</summary>
internal sealed class RecordingStreams(IReadOnlyDictionary<string, StreamFile> bySuffix)
{
    public IEnumerable<StreamFile> All => bySuffix.Values;

    /// <summary>The stream of that kind when the recording has it and it is well formed.</summary>
    public StreamFile? WellFormed(RecordingStream stream) =>
        bySuffix.TryGetValue(stream.Suffix, out var file) && file.Stream == stream && file.Records is not null ? file : null;
}
