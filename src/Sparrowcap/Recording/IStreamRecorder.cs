using Sparrowcap.Recording.Manifest;

namespace Sparrowcap.Recording;

/// <summary>A recorder of one batched stream: its file suffix and its manifest tally are its <see cref="RecorderStream"/>'s.</summary>
public interface IStreamRecorder : IPrefix, IRecordedStream
{
    RecorderStream Stream { get; }

    string IPrefix.j_Prefix() => Stream.Stream.Suffix;

    StreamTally IRecordedStream.Tally => Stream.Tally;
}
