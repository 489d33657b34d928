namespace Sparrowcap.Recording.Data;

/// <summary>The write failures of one engine's streams.</summary>
public sealed class WriteFailures
{
    /// <summary>A stream's file could not be created or written: its path and the error.</summary>
    public event Action<string, Exception>? WriteFailed;

    internal void Raise(string path, Exception error) => WriteFailed?.Invoke(path, error);
}
