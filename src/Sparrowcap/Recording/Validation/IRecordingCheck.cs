namespace Sparrowcap.Recording.Validation;

/// <summary>A check across the streams of one recording; it looks only at streams that are well formed on their own.</summary>
internal interface IRecordingCheck
{
    void Check(RecordingStreams streams, ProblemList problems);
}
