namespace Sparrowcap.Platform.Storage;

/// <summary>Packs folders into zip archives.</summary>
public interface IZipWriter
{
    /// <summary>
    /// Packs every file and sub-folder of <paramref name="folder"/> into a new archive at <paramref name="zipPath"/>,
    /// entry names relative to the folder. Fails with an <see cref="IOException"/> when the archive exists already.
    /// </summary>
    void PackFolder(string folder, string zipPath);
}
