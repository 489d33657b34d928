using System.Text.Json.Serialization.Metadata;
using Sparrowcap.Recording.Data;

namespace Sparrowcap.Recording.Face;

/// <summary>A face stream of one record per face update, batched; after the stop the next record is the closing one.</summary>
public abstract class BatchedFaceStreamRecorder : FaceStreamRecorder
{
    /// <summary>Set by the stop: the next record closes the stream.</summary>
    public bool lastFrame;

    /// <summary>The batch of the recorder's kind of stream (one per kind and engine).</summary>
    private JsonBatch Batch => RecorderStream.BatchOf(Engine, Stream);

    public override void StopTracking()
    {
        lastFrame = true;
        base.StopTracking();
    }

    /// <summary>Adds the record numbered <paramref name="number"/> to the stream; the closing record closes it.</summary>
    protected void AddRecord<T>(T record, int number, JsonTypeInfo<T> typeInfo)
    {
        Tally.Count(number);
        if (Batch.Add(Engine.FileSystem, filePath!, record, typeInfo, lastFrame))
        {
            StreamClosed();
        }
    }

    protected override void OpenStream(string file)
    {
        Batch.Open(Engine.FileSystem, file, Stream, Tally.Close);
        lastFrame = false;
    }

    protected override void CloseStream(string file) => Batch.End(Engine.FileSystem, file);
}
