using Sparrowcap.Recording.Data;
using Sparrowcap.Recording.Manifest;

namespace Sparrowcap.Recording.Face;

/// <summary>
/// A face recorder whose stream takes its records at face updates rather than at the manager's frames, so that it
/// cannot rely on the closing frame. After a stop it may still get its last record from the next face update; a
/// stream that gets none is closed with the records it has at the end of the frame after the closing frame. A stream
/// is also closed when its recorder is disabled or the app quits, and before a new one is opened.
/// </summary>
public abstract class FaceStreamRecorder : FaceRecorder, IInit, IPrefix, IStop, IRecordedStream
{
    /// <summary>The open stream's file; null once it is closed.</summary>
    public string? filePath;

    /// <summary>From the stream's opening until it is closed.</summary>
    public bool recording;

    private StreamTally? tally;

    public StreamTally Tally => tally ??= new StreamTally(Numbering);

    protected abstract RecordingStream Stream { get; }

    /// <summary>What the stream's record numbers count.</summary>
    protected virtual RecordNumbering Numbering => RecordNumbering.FaceUpdate;

    public string j_Prefix() => Stream.Suffix;

    public void Init(string path, string title)
    {
        CloseUnfinishedStream();
        string file = Stream.FilePath(path, title);
        OpenStream(file);
        Tally.Open(file, Stream, Engine.Time);
        filePath = file;
        recording = true;
        OnOpened();
    }

    public virtual void StopTracking()
    {
        if (recording && filePath is { } stopped)
        {
            StartTask(ClosingDeadline.AfterClosingFrame(() =>
            {
                if (recording && filePath == stopped)
                {
                    Engine.Log.Info($"No face update completed the \"{Stream.Suffix}\" stream after the stop: it is closed with the records it got");
                    EndStream();
                }
            }));
        }
    }

    /// <summary>Creates the stream file with its opening line.</summary>
    protected abstract void OpenStream(string file);

    /// <summary>Called once the stream is open.</summary>
    protected virtual void OnOpened()
    {
    }

    /// <summary>Closes the stream without a further record.</summary>
    protected abstract void CloseStream(string file);

    /// <summary>
    /// Called once the stream is over: its last line has been written, or (<paramref name="written"/> false) writing it
    /// failed, and the stream stays unfinished for the manifest.
    /// </summary>
    protected void StreamClosed(bool written = true)
    {
        recording = false;
        filePath = null;
        if (written)
        {
            Tally.Close();
        }
    }

    /// <summary>Writes the stream's last line with <paramref name="writeLastLine"/>, and the stream is over either way.</summary>
    protected void WriteLastLine(Action writeLastLine)
    {
        try
        {
            writeLastLine();
        }
        catch
        {
            StreamClosed(written: false);
            throw;
        }
        StreamClosed();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        CloseUnfinishedStream();
    }

    protected override void OnApplicationQuit() => CloseUnfinishedStream();

    private void CloseUnfinishedStream()
    {
        if (recording)
        {
            Engine.Log.Warning($"The \"{Stream.Suffix}\" stream ({Stream.ContainerKey}) is closed before its recording finished, with the records it got");
            EndStream();
        }
    }

    private void EndStream()
    {
        string file = filePath!;
        WriteLastLine(() => CloseStream(file));
    }
}
