namespace Sparrowcap.Recording.Manifest;

/// <summary>A recorder that writes one stream and keeps its tally for the recording's manifest.</summary>
public interface IRecordedStream
{
    StreamTally Tally { get; }
}
