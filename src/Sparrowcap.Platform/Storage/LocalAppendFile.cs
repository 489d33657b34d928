namespace Sparrowcap.Platform.Storage;

/// <summary>A new file on the machine's file system, open for appending without a buffer of its own.</summary>
internal sealed class LocalAppendFile : IAppendFile
{
    private readonly FileStream stream;

    /// <summary>Creates the file, readable by its owner only.</summary>
    /// <exception cref="IOException">The file exists (it is left as it is) or cannot be created.</exception>
    public LocalAppendFile(string path)
    {
        Path = path;
        // CreateNew makes the existence check part of the creation: no second look at the file is needed, and
        // no other stream's file can be taken over. No buffer: every append is handed to the system at once.
        stream = PrivateFiles.Open(path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.Read, bufferSize: 0);
    }

    public string Path { get; }

    public void Append(ReadOnlySpan<byte> bytes) => stream.Write(bytes);

    public bool TakeBack(ReadOnlySpan<byte> tail)
    {
        long length = stream.Length;
        if (length < tail.Length)
        {
            return false;
        }
        var end = new byte[tail.Length];
        stream.Position = length - tail.Length;
        stream.ReadExactly(end);
        if (!end.AsSpan().SequenceEqual(tail))
        {
            return false;
        }
        stream.SetLength(length - tail.Length);
        stream.Position = length - tail.Length;
        return true;
    }

    public void Dispose() => stream.Dispose();
}
