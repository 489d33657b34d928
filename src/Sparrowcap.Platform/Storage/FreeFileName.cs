namespace Sparrowcap.Platform.Storage;

/// <summary>Picks a name that is not taken yet: the name itself, else "name-2.ext", "name-3.ext", …</summary>
public static class FreeFileName
{
    /// <param name="path">The wished-for path; its extension is kept at the end (".zip" in "a.zip", none for a folder).</param>
    /// <param name="extension">The extension that follows the number, with its dot, or "" for none.</param>
    /// <param name="isTaken">Whether something exists at a candidate path already.</param>
    public static string For(string path, string extension, Func<string, bool> isTaken)
    {
        if (!isTaken(path))
        {
            return path;
        }
        string stem = extension.Length > 0 && path.EndsWith(extension, StringComparison.Ordinal) ? path[..^extension.Length] : path;
        for (int n = 2; ; n++)
        {
            string candidate = stem + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + extension;
            if (!isTaken(candidate))
            {
                return candidate;
            }
        }
    }
}
