namespace Sparrowcap.Testing;

/// <summary>The checkout the tests run from: the folder above the test binaries that holds Sparrowcap.slnx.</summary>
internal static class RepositoryFolder
{
    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Sparrowcap.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("The repository root (with Sparrowcap.slnx) is not above " + AppContext.BaseDirectory);
    }
}
