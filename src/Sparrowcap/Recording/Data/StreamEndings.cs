using Sparrowcap.Platform.Storage;

namespace Sparrowcap.Recording.Data;

/// <summary>How a stream the writer closed ends: its document's last characters and the line feed after them.</summary>
public static class StreamEndings
{
    // Every closed stream ends its document with "]}" or, for the intrinsics, the "}" of its closing members.
    private static readonly byte[][] m_Closed = ["]}\n"u8.ToArray(), "}}\n"u8.ToArray()];

    /// <summary>Whether the file ends as a closed stream does (a cheap look at its last bytes, not a parse).</summary>
    public static bool LooksClosed(IFileSystem files, string path)
    {
        byte[] end = files.ReadEnd(path, 3);
        return m_Closed.Any(e => end.AsSpan().SequenceEqual(e));
    }
}
