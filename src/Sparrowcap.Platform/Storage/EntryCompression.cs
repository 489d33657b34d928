using System.IO.Compression;

namespace Sparrowcap.Platform.Storage;

/// <summary>
/// How an archive entry is compressed, by its kind: a movie is compressed already and is stored as it is; the
/// recordings' JSON streams, long runs of numbers in a fixed pattern, deflate smallest at the highest level with
/// the filtered strategy (smaller than zip's own default and, packed on several threads, still far quicker); any
/// other file at the default level.
/// </summary>
internal sealed record EntryCompression(bool Stores, ZLibCompressionOptions Options)
{
    private static readonly EntryCompression m_Store = new(true, new ZLibCompressionOptions());
    private static readonly EntryCompression m_Text = new(false, new ZLibCompressionOptions { CompressionLevel = 9, CompressionStrategy = ZLibCompressionStrategy.Filtered });
    private static readonly EntryCompression m_Other = new(false, new ZLibCompressionOptions { CompressionLevel = 6 });

    private static readonly HashSet<string> m_CompressedKinds = new(StringComparer.OrdinalIgnoreCase) { ".mov", ".mp4", ".m4v", ".png", ".jpg", ".jpeg", ".zip" };
    private static readonly HashSet<string> m_TextKinds = new(StringComparer.OrdinalIgnoreCase) { ".json", ".txt", ".csv", ".log" };

    public static EntryCompression For(string name)
    {
        string extension = Path.GetExtension(name);
        return m_CompressedKinds.Contains(extension) ? m_Store : m_TextKinds.Contains(extension) ? m_Text : m_Other;
    }
}
