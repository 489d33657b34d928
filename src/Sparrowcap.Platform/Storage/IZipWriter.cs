namespace Sparrowcap.Platform.Storage;

/// <summary>How far packing has come: files and bytes packed of the folder's total.</summary>
public readonly record struct PackProgress(int Files, int TotalFiles, long Bytes, long TotalBytes)
{
    /// <summary>0 to 1, by bytes (by files while there are no bytes to pack).</summary>
    public double Fraction => TotalBytes > 0 ? (double)Bytes / TotalBytes : TotalFiles > 0 ? (double)Files / TotalFiles : 1;
}

/// <summary>What went into an archive, and what was left out: symbolic links, named pipes, devices and sockets (full paths).</summary>
public sealed record PackResult(int Files, long Bytes, IReadOnlyList<string> LeftOut);

/// <summary>Packs folders into zip archives. Safe to call from any thread.</summary>
public interface IZipWriter
{
    /// <summary>
    /// Packs every file and sub-folder of <paramref name="folder"/> into a new archive at <paramref name="zipPath"/>,
    /// entry names relative to the folder. Symbolic links (to files or folders) are never followed: they are left
    /// out, so nothing from outside the folder gets in; so are named pipes, devices and sockets, which are never
    /// read. Fails with an <see cref="IOException"/> when the archive exists already or the folder is itself a link;
    /// a failure part-way leaves no archive behind.
    /// </summary>
    /// <param name="progress">Told after each piece packed; called on the packing thread.</param>
    PackResult PackFolder(string folder, string zipPath, Action<PackProgress>? progress = null);
}
