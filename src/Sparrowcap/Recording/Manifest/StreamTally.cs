using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Recording.Data;

namespace Sparrowcap.Recording.Manifest;

/// <summary>
/// What one recorder has written into its stream in the current recording: how many elements, the numbers of its
/// first and last record, and in which engine frames its records were taken. The recording's manifest is built
/// from the tallies of every stream; it is complete once every tally is closed.
/// </summary>
public sealed class StreamTally
{
    private readonly List<EngineFrameRun> engineFrames = [];
    private EngineTime? time;

    /// <summary>Raised when the stream's last line has been written.</summary>
    public event Action<StreamTally>? Closed;

    public StreamTally(RecordNumbering numbering) => Numbering = numbering;

    public RecordNumbering Numbering { get; }

    /// <summary>The stream; null before it first opens.</summary>
    public RecordingStream? Stream { get; private set; }

    /// <summary>The stream file's name inside the recording folder; empty before the stream opens.</summary>
    public string FileName { get; private set; } = "";

    /// <summary>Counts the streams opened with this tally: a manifest knows a tally reopened for a later recording by it.</summary>
    public int Generation { get; private set; }

    public bool IsOpen { get; private set; }

    public bool IsClosed { get; private set; }

    /// <summary>Records taken (for the point cloud: updates).</summary>
    public int Records { get; private set; }

    /// <summary>Elements in the stream's list (for the point cloud: points).</summary>
    public int Elements { get; private set; }

    /// <summary>The record's own number of the first and last record (recording frame or face update).</summary>
    public int FirstNumber { get; private set; }

    public int LastNumber { get; private set; }

    /// <summary>Runs of records taken in consecutive engine frames, in order.</summary>
    public IReadOnlyList<EngineFrameRun> EngineFrames => engineFrames;

    /// <summary>A new stream in <paramref name="filePath"/>: forgets the previous one. <paramref name="engineTime"/> tells the frame a record is taken in.</summary>
    public void Open(string filePath, RecordingStream stream, EngineTime engineTime)
    {
        FileName = Path.GetFileName(filePath);
        Stream = stream;
        time = engineTime;
        engineFrames.Clear();
        Records = 0;
        Elements = 0;
        FirstNumber = 0;
        LastNumber = 0;
        IsOpen = true;
        IsClosed = false;
        Generation++;
    }

    /// <summary>One record numbered <paramref name="number"/>, holding <paramref name="elements"/> list elements.</summary>
    public void Count(int number, int elements = 1)
    {
        if (!IsOpen)
        {
            return;
        }
        if (engineFrames.Count == 0)
        {
            FirstNumber = number;
        }
        LastNumber = number;
        Elements += elements;
        int frameNow = time!.FrameCount;
        if (engineFrames.Count > 0 && engineFrames[^1] is var last && last.EngineFrame + last.Count == frameNow)
        {
            engineFrames[^1] = last with { Count = last.Count + 1 };
        }
        else
        {
            engineFrames.Add(new EngineFrameRun(Records, frameNow, 1));
        }
        Records++;
    }

    /// <summary>The stream's last line is written; later calls change nothing.</summary>
    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }
        IsOpen = false;
        IsClosed = true;
        Closed?.Invoke(this);
    }
}
