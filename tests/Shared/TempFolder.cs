namespace Sparrowcap.Testing;

/// <summary>A fresh folder under the system's temp folder, removed with everything in it afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    /// <param name="under">The folder to make it in instead of the system's temp folder.</param>
    public TempFolder(string? under = null)
    {
        Path = System.IO.Path.Combine(under ?? System.IO.Path.GetTempPath(), "sparrowcap-tests", Guid.NewGuid().ToString("N")).Replace('\\', '/');
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>Full path of a file in the folder, written with the text; missing parent folders are created.</summary>
    public string Write(string relative, string text = "")
    {
        string full = Path + "/" + relative;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return full;
    }

    /// <summary>Full path of a file or folder in the folder (nothing is created).</summary>
    public string Sub(string relative) => Path + "/" + relative;

    public void Dispose()
    {
        // Links are neither entered nor changed: a test's link may point anywhere (the whole file system).
        var everyFileButLinks = new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint, IgnoreInaccessible = true };
        foreach (var file in Directory.EnumerateFiles(Path, "*", everyFileButLinks))
        {
            File.SetAttributes(file, FileAttributes.Normal);
        }
        Directory.Delete(Path, recursive: true);
    }
}
