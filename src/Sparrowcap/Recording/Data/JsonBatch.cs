using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Sparrowcap.Platform.Json;
using Sparrowcap.Platform.Storage;

namespace Sparrowcap.Recording.Data;

/// <summary>
/// The batching state of a stream: the text buffer, the batch counter <see cref="curTick"/> and the flag
/// <see cref="write"/> (the last element caused a write). A batch is appended to the stream file as one line once
/// <see cref="reqTick"/> elements are buffered, and the last element closes the stream. Each kind of stream keeps
/// one batch for all its recorders (class-wide, per engine: the recorder stream's, or the recorder's
/// own <c>EngineLocal&lt;JsonBatch&gt;</c>): two recorders of one kind in a recording would share a file name, and
/// the second one's stream is refused when it opens, before it can touch the batch.
/// </summary>
public sealed class JsonBatch
{
    /// <summary>How many elements make a batch: the threshold of the stream opened last.</summary>
    public int reqTick;

    public int curTick;

    public bool write;

    private readonly ArrayBufferWriter<byte> contents = new();

    // Serialises elements straight into the buffer, so an element is written once and never copied.
    private Utf8JsonWriter? writer;

    // Whether a batch line (which ends in ",") has reached the file since the stream was opened.
    private bool batchWritten;

    // Told when the open stream's last line has been written.
    private Action? closed;

    /// <summary>The buffered text that has not been written yet.</summary>
    public string Contents => Encoding.UTF8.GetString(contents.WrittenSpan);

    /// <summary>
    /// Creates the stream file with its opening line and starts with an empty batch of the stream's size;
    /// <paramref name="onClosed"/> runs once the stream's last line has been written.
    /// </summary>
    public void Open(IFileSystem files, string path, RecordingStream stream, Action? onClosed = null)
    {
        JsonFileWriter.WriteDataToFile(files, path, ReadOnlySpan<byte>.Empty, stream.ContainerKey, lastFrame: false);
        closed = onClosed;
        reqTick = stream.BatchThreshold;
        contents.ResetWrittenCount();
        curTick = 0;
        write = false;
        batchWritten = false;
    }

    /// <summary>
    /// Serialises the element and adds it (see <see cref="Add(IFileSystem, string, ReadOnlySpan{byte}, bool)"/>);
    /// true when it was the closing element and the stream is finished.
    /// </summary>
    public bool Add<T>(IFileSystem files, string path, T element, JsonTypeInfo<T> typeInfo, bool lastFrame)
    {
        Serialise(element, typeInfo);
        Add(files, path, ReadOnlySpan<byte>.Empty, lastFrame);
        return write && lastFrame;
    }

    /// <summary>
    /// Adds an element that writes its own text, straight into the buffer (see
    /// <see cref="Add(IFileSystem, string, ReadOnlySpan{byte}, bool)"/>); true when it was the closing element and
    /// the stream is finished. An element that cannot be written (a number that is not finite) leaves the buffer as
    /// it was.
    /// </summary>
    public bool Add<T>(IFileSystem files, string path, T element, bool lastFrame)
        where T : IJsonWritable
    {
        int written = element.WriteJson(contents.GetSpan(element.MaxJsonLength));
        contents.Advance(written);
        Add(files, path, ReadOnlySpan<byte>.Empty, lastFrame);
        return write && lastFrame;
    }

    /// <summary>Adds one serialised element (for a point cloud, a run of them) and writes the batch when it is due.</summary>
    public void Add(IFileSystem files, string path, ReadOnlySpan<byte> json, bool lastFrame)
    {
        (curTick, write) = DataHelper.JsonContentTicker(lastFrame, curTick, reqTick, contents, json);
        if (write)
        {
            Flush(files, path, lastFrame);
        }
    }

    /// <summary>
    /// Closes a stream whose end is not "]}" alone: the buffered elements and <paramref name="closingText"/> (which
    /// ends the list and the document itself) are written as the last line, without counting.
    /// </summary>
    public void Finish(IFileSystem files, string path, string closingText)
    {
        contents.Write(Encoding.UTF8.GetBytes(closingText));
        curTick = 0;
        write = true;
        Flush(files, path, lastFrame: true);
    }

    /// <summary>
    /// Closes a stream whose source has no further element to give (the camera or face is gone): the separator after
    /// the last element is taken back and <paramref name="closingText"/>, which ends the list and the document,
    /// follows. When that separator has already reached the file, it is cut off the end of the file.
    /// </summary>
    /// <exception cref="IOException">The file does not end the way this batch left it.</exception>
    public void End(IFileSystem files, string path, string closingText = JsonFileWriter.f)
    {
        byte[] closing = Encoding.UTF8.GetBytes(closingText);
        ReadOnlySpan<byte> buffered = contents.WrittenSpan;
        try
        {
            if (buffered.Length > 0)
            {
                JsonFileWriter.WriteDataToFile(files, path, [.. buffered[..^1], .. closing], "", lastFrame: true);
            }
            else if (batchWritten)
            {
                JsonFileWriter.EndAfterBatchLine(files, path, closing);
            }
            else
            {
                JsonFileWriter.WriteDataToFile(files, path, closing, "", lastFrame: true);
            }
            Closed();
        }
        finally
        {
            contents.ResetWrittenCount();
            curTick = 0;
            write = true;
        }
    }

    // An element that cannot be serialised (a number that is not finite) leaves the buffer as it was.
    private void Serialise<T>(T element, JsonTypeInfo<T> typeInfo)
    {
        int before = contents.WrittenCount;
        if (writer is null)
        {
            writer = new Utf8JsonWriter(contents);
        }
        else
        {
            writer.Reset(contents);
        }
        try
        {
            JsonSerializer.Serialize(writer, element, typeInfo);
            writer.Flush();
        }
        catch
        {
            byte[] kept = contents.WrittenSpan[..before].ToArray();
            contents.ResetWrittenCount();
            contents.Write(kept);
            writer.Reset(contents);
            throw;
        }
    }

    private void Flush(IFileSystem files, string path, bool lastFrame)
    {
        try
        {
            JsonFileWriter.WriteDataToFile(files, path, contents.WrittenSpan, "", lastFrame);
            batchWritten |= !lastFrame;
            if (lastFrame)
            {
                Closed();
            }
        }
        finally
        {
            contents.ResetWrittenCount();
        }
    }

    private void Closed()
    {
        var onClosed = closed;
        closed = null;
        onClosed?.Invoke();
    }
}
