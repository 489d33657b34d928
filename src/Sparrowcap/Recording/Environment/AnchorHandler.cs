using System.Text;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Json;
using Sparrowcap.Recording.Data;
using Sparrowcap.Recording.Manifest;
using Sparrowcap.Recording.Markers;

namespace Sparrowcap.Recording.Environment;

/// <summary>
/// Records where the reference markers are when the recording stops (the "anchor" stream): the stream is opened at
/// the start and written and closed in one line at the stop, the markers' world positions in placement order.
/// </summary>
public sealed class AnchorHandler : Component, IInit, IPrefix, IStop, IRecordedStream
{
    private static readonly RecordingStream m_Stream = RecordingStream.Anchors;

    /// <summary>The creator whose markers are recorded; the one on the session origin unless set.</summary>
    public ReferenceCreator? referenceCreator;

    /// <summary>The stream file; empty while no stream is open.</summary>
    public string filePath = "";

    public StreamTally Tally { get; } = new(RecordNumbering.None);

    public string j_Prefix() => m_Stream.Suffix;

    public void Init(string path, string title)
    {
        if (filePath.Length > 0)
        {
            // Never left open for the next recording's stop to close.
            Engine.Log.Warning($"The anchor stream {filePath} was still open when a new recording started; it is closed first");
            StopTracking();
        }
        filePath = m_Stream.FilePath(path, title);
        JsonFileWriter.WriteDataToFile(Engine.FileSystem, filePath, "", m_Stream.ContainerKey, lastFrame: false);
        Tally.Open(filePath, m_Stream, Engine.Time);
        if (referenceCreator is null || referenceCreator.IsDestroyed)
        {
            referenceCreator = SessionOriginParts.FindReferenceCreator(Engine, m_Stream.Suffix);
        }
    }

    /// <summary>Writes the positions of the markers that exist now, joined by ",", and closes the stream.</summary>
    public void StopTracking()
    {
        if (filePath.Length == 0)
        {
            Engine.Log.Warning("The anchor stream was told to stop but has no open stream");
            return;
        }
        var text = new StringBuilder();
        int markers = 0;
        foreach (var marker in referenceCreator?.anchors ?? [])
        {
            markers++;
            if (text.Length > 0)
            {
                text.Append(JsonFileWriter.w);
            }
            text.Append(JsonRecords.Serialize(marker.Transform.Position, RecordJsonContext.Default.Vector3));
        }
        text.Append(JsonFileWriter.f);
        try
        {
            JsonFileWriter.WriteDataToFile(Engine.FileSystem, filePath, text.ToString(), "", lastFrame: true);
            Tally.Count(0, markers);
            Tally.Close();
        }
        finally
        {
            filePath = "";
        }
    }

    /// <summary>A handler that goes away while its stream is open writes the markers it knows, so the file is complete.</summary>
    protected override void OnDisable()
    {
        if (filePath.Length > 0)
        {
            StopTracking();
        }
    }
}
