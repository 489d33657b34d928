namespace Sparrowcap.Platform.Storage;

/// <summary>
/// A new file kept open for appending by its one writer. Each append is one write call that reaches the operating
/// system before it returns (nothing is held in a buffer of the process), so a crash loses no appended bytes.
/// Disposing closes the file.
/// </summary>
public interface IAppendFile : IDisposable
{
    string Path { get; }

    /// <summary>Appends the bytes with a single write.</summary>
    void Append(ReadOnlySpan<byte> bytes);

    /// <summary>
    /// When the file ends with <paramref name="tail"/>, cuts it off and returns true; otherwise leaves the file as it
    /// is and returns false.
    /// </summary>
    bool TakeBack(ReadOnlySpan<byte> tail);
}
