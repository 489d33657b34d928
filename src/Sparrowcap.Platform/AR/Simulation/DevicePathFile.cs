using System.Globalization;
using System.Numerics;

namespace Sparrowcap.Platform.AR.Simulation;

/// <summary>
/// A text file of timed device poses, one a line: TIME X Y Z YAW PITCH ROLL — seconds from the start of the path,
/// metres in the device's heading frame (x right, y up, z forward) and degrees, all relative to where the device is
/// when the path starts. Blank lines and lines starting with # are skipped; times must not go back.
/// </summary>
public static class DevicePathFile
{
    public const string LineFormat = "TIME X Y Z YAW PITCH ROLL";

    /// <exception cref="FormatException">A line is not a timed pose; the message names the line.</exception>
    public static List<TimedDevicePose> Parse(string text, string source)
    {
        var poses = new List<TimedDevicePose>();
        string[] lines = text.Replace("\r\n", "\n").Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }
            string[] words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            var values = new float[7];
            if (words.Length != values.Length)
            {
                throw new FormatException($"{source} line {n + 1}: expected {LineFormat}, got {words.Length} values");
            }
            for (int i = 0; i < values.Length; i++)
            {
                if (!float.TryParse(words[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]) || !float.IsFinite(values[i]))
                {
                    throw new FormatException($"{source} line {n + 1}: '{words[i]}' is not a number");
                }
            }
            if (values[0] < 0f || poses.Count > 0 && values[0] < poses[^1].Time)
            {
                throw new FormatException($"{source} line {n + 1}: time {words[0]} goes back (times start at 0 or later and never decrease)");
            }
            poses.Add(new TimedDevicePose(values[0], new DevicePose(new Vector3(values[1], values[2], values[3]), values[4], values[5], values[6])));
        }
        if (poses.Count == 0)
        {
            throw new FormatException($"{source}: the path has no poses");
        }
        return poses;
    }

    /// <exception cref="FormatException">The file is not a device path.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static List<TimedDevicePose> Load(string path) => Parse(File.ReadAllText(path), Path.GetFileName(path));
}
