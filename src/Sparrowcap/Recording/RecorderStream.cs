using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Json;
using Sparrowcap.Recording.Data;
using Sparrowcap.Recording.Manifest;

namespace Sparrowcap.Recording;

/// <summary>
/// What every batching recorder does with its stream: opens the file together with its batch and its tally, counts
/// and batches each record, closes the stream, and forgets the file once its last line is written. A recorder keeps
/// only what differs: which records it takes and when. The batch belongs to the kind of stream, one per engine, as
/// recorders' text buffers are class-wide: two recorders of one kind in a recording would share a file name, and the
/// second one's stream is refused when it opens, before it can touch the batch.
/// </summary>
public sealed class RecorderStream(RecordingStream stream, RecordNumbering numbering = RecordNumbering.Frame)
{
    private static readonly EngineLocal<Dictionary<RecordingStream, JsonBatch>> m_Batches = new();

    private EngineRuntime? batchEngine;
    private JsonBatch? batch;

    public RecordingStream Stream => stream;

    /// <summary>The manifest's account of the stream.</summary>
    public StreamTally Tally { get; } = new(numbering);

    /// <summary>The open stream's file; null before it is opened and once its last line is written.</summary>
    public string? FilePath { get; private set; }

    public bool IsOpen => FilePath is not null;

    /// <summary>Creates the stream's file in the recording folder <paramref name="folder"/> with its opening line.</summary>
    public void Open(EngineRuntime engine, string folder, string title)
    {
        string file = stream.FilePath(folder, title);
        Batch(engine).Open(engine.FileSystem, file, stream, Tally.Close);
        Tally.Open(file, stream, engine.Time);
        FilePath = file;
    }

    /// <summary>Counts the record numbered <paramref name="number"/> and batches it; the closing record closes the stream.</summary>
    public void Add<T>(EngineRuntime engine, int number, T record, bool lastRecord)
        where T : IJsonWritable
    {
        Tally.Count(number);
        if (Batch(engine).Add(engine.FileSystem, Opened(), record, lastRecord))
        {
            FilePath = null;
        }
    }

    /// <summary>
    /// Counts the closing record numbered <paramref name="number"/>, whose text with what follows the list is
    /// <paramref name="closingText"/>, and writes it as the last line.
    /// </summary>
    public void Finish(EngineRuntime engine, int number, string closingText)
    {
        Tally.Count(number);
        Batch(engine).Finish(engine.FileSystem, Opened(), closingText);
        FilePath = null;
    }

    /// <summary>Closes the stream without a further record (its source is gone), ending it with <paramref name="closingText"/>.</summary>
    public void End(EngineRuntime engine, string closingText = JsonFileWriter.f)
    {
        Batch(engine).End(engine.FileSystem, Opened(), closingText);
        FilePath = null;
    }

    /// <summary>The batch of the kind of stream <paramref name="kind"/> in <paramref name="engine"/>.</summary>
    public static JsonBatch BatchOf(EngineRuntime engine, RecordingStream kind)
    {
        var batches = m_Batches.For(engine);
        if (!batches.TryGetValue(kind, out var batch))
        {
            batches[kind] = batch = new JsonBatch();
        }
        return batch;
    }

    /// <summary>Whether the record added last made its batch reach the file.</summary>
    public bool Wrote => batch?.write ?? false;

    // The batch of the engine asked for last: looking it up by the kind of stream (a record, compared by its
    // values) cost more than batching the record itself.
    private JsonBatch Batch(EngineRuntime engine)
    {
        if (batch is null || !ReferenceEquals(batchEngine, engine))
        {
            batch = BatchOf(engine, stream);
            batchEngine = engine;
        }
        return batch;
    }

    private string Opened() => FilePath ?? throw new InvalidOperationException($"The \"{stream.Suffix}\" stream is not open.");
}
