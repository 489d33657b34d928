using System.Runtime.InteropServices;
using System.Text;

namespace Sparrowcap.Platform.Storage;

/// <summary>
/// The mount points this process sees (Linux: /proc/self/mountinfo, read at once), so that a listing tells the
/// folders something is mounted on without a status call per folder. It names every mount, also one of a folder of
/// the same disk (a bind mount), which a comparison of devices would miss.
/// </summary>
internal static class MountTable
{
    private const string MountInfo = "/proc/self/mountinfo";

    // The mount point is the fifth field of each line.
    private const int MountPointField = 4;

    /// <summary>
    /// The names of the entries directly inside <paramref name="folder"/> that something is mounted on; null when the
    /// table or the folder's real path cannot be read (the caller then looks at each folder itself).
    /// </summary>
    public static HashSet<string>? MountedInside(string folder)
    {
        string? real = RealPath(folder);
        if (real is null)
        {
            return null;
        }
        string[] lines;
        try
        {
            lines = File.ReadAllLines(MountInfo);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (string line in lines)
        {
            string[] fields = line.Split(' ');
            if (fields.Length <= MountPointField)
            {
                return null;
            }
            string mountPoint = Unescape(fields[MountPointField]);
            if (Path.GetDirectoryName(mountPoint) == real)
            {
                names.Add(Path.GetFileName(mountPoint));
            }
        }
        return names;
    }

    /// <summary>The kernel writes a space, tab, line feed or backslash of a path as a backslash and three octal digits.</summary>
    public static string Unescape(string field)
    {
        if (!field.Contains('\\', StringComparison.Ordinal))
        {
            return field;
        }
        var text = new StringBuilder(field.Length);
        for (int i = 0; i < field.Length; i++)
        {
            if (field[i] == '\\' && IsOctal(field, i + 1))
            {
                text.Append((char)(((field[i + 1] - '0') * 64) + ((field[i + 2] - '0') * 8) + (field[i + 3] - '0')));
                i += 3;
            }
            else
            {
                text.Append(field[i]);
            }
        }
        return text.ToString();
    }

    private static bool IsOctal(string field, int from)
    {
        for (int i = from; i < from + 3; i++)
        {
            if (i >= field.Length || field[i] is < '0' or > '7')
            {
                return false;
            }
        }
        return true;
    }

    // Every link on the way resolved, as the mount table writes paths.
    private static string? RealPath(string path)
    {
        nint resolved = Libc.realpath(path, 0);
        if (resolved == 0)
        {
            return null;
        }
        try
        {
            return Marshal.PtrToStringUTF8(resolved);
        }
        finally
        {
            Libc.free(resolved);
        }
    }
}
