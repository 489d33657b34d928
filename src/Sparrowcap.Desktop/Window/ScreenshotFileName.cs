using System.Globalization;

namespace Sparrowcap.Desktop.Window;

/// <summary>Names for screenshots taken from the keyboard: time-stamped, never overwriting an earlier one.</summary>
public static class ScreenshotFileName
{
    public const string FolderName = "screenshots";

    /// <summary>
    /// "screenshot_2024-05-01_14-03-09.png" in the folder, with "_2", "_3"… when that name is taken by a file or by a
    /// screenshot still waiting to be saved (<paramref name="reserved"/>).
    /// </summary>
    public static string NextFree(string folder, DateTime now, Func<string, bool> reserved)
    {
        string stem = "screenshot_" + now.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
        string path = folder + "/" + stem + ".png";
        for (int n = 2; File.Exists(path) || reserved(path); n++)
        {
            path = folder + "/" + stem + "_" + n.ToString(CultureInfo.InvariantCulture) + ".png";
        }
        return path;
    }
}
