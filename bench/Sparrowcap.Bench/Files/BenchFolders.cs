using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Sparrowcap.Bench.Files;

/// <summary>Recording folders for the file benchmarks, made once under the temp folder.</summary>
internal static class BenchFolders
{
    public static string Root { get; } = Path.Combine(Path.GetTempPath(), "sparrowcap-bench-files");

    /// <summary>A data folder of <paramref name="count"/> camera recordings with three small streams each.</summary>
    public static string ManyRecordings(int count)
    {
        string data = Path.Combine(Root, "recordings-" + count.ToString(CultureInfo.InvariantCulture));
        if (Directory.Exists(data) && Directory.GetDirectories(data).Length == count)
        {
            return data;
        }
        Directory.CreateDirectory(data);
        var start = new DateTime(2021, 5, 1, 9, 0, 0);
        for (int i = 0; i < count; i++)
        {
            string stamp = start.AddMinutes(i).ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
            string folder = Path.Combine(data, stamp + "_cam");
            Directory.CreateDirectory(folder);
            // Closed streams, as a stopped recording leaves them (an unclosed one would be recovered at start).
            File.WriteAllText(Path.Combine(folder, stamp + "_cam.json"), "{\"cameraPoseList\":[]}\n");
            File.WriteAllText(Path.Combine(folder, stamp + "_intrinsics.json"), "{\"intrinsicsList\":[]}\n");
            File.WriteAllText(Path.Combine(folder, stamp + "_screen.json"), "{\"screenPosData\":[]}\n");
        }
        return data;
    }

    /// <summary>One camera recording whose pose stream is about <paramref name="megabytes"/> MB of pose records.</summary>
    public static string LargeRecording(int megabytes)
    {
        string folder = Path.Combine(Root, "large", "2021-05-01_09-04-07_cam");
        string pose = Path.Combine(folder, "2021-05-01_09-04-07_cam.json");
        long target = megabytes * 1_000_000L;
        if (File.Exists(pose) && new FileInfo(pose).Length >= target)
        {
            return folder;
        }
        Directory.CreateDirectory(folder);
        var random = new Random(1);
        using (var writer = new StreamWriter(pose, false, new UTF8Encoding(false), 1 << 20))
        {
            writer.Write("{\"cameraPoseList\":[\n");
            for (int frame = 2; writer.BaseStream.Length < target; frame++)
            {
                writer.Write(string.Create(CultureInfo.InvariantCulture,
                    $"{{\"frame\":{frame},\"pos\":{{\"x\":{random.NextSingle()},\"y\":{random.NextSingle()},\"z\":{random.NextSingle()}}},\"rot\":{{\"x\":{random.NextSingle() * 360},\"y\":{random.NextSingle() * 360},\"z\":{random.NextSingle() * 360}}}}},"));
                if (frame % 60 == 0)
                {
                    writer.Write('\n');
                }
            }
            writer.Write("{}]}\n");
        }
        File.WriteAllText(Path.Combine(folder, "2021-05-01_09-04-07_intrinsics.json"), "{\"intrinsicsList\":[]}\n");
        return folder;
    }

    /// <summary>
    /// Real recordings made by the app itself, run headless with session scripts (once, then kept): a camera take of
    /// 30 s with the point cloud, a marker and the 1080p movie, and a face take of 30 s with the face mesh. The movie
    /// needs a display: without one the app runs under xvfb-run.
    /// </summary>
    public static IReadOnlyList<string> RecordingCorpus()
    {
        string data = Path.Combine(Root, "corpus", "data");
        string done = Path.Combine(Root, "corpus", "complete");
        if (!File.Exists(done))
        {
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
            Record("Camera Tracker", """{"int":{"default":1,"pointCloud":1,"recordCam":1,"bitrate":8},"float":{},"string":{}}""",
                "expect-scene \"Camera Tracker\"", "wait 3", "doubletap 0.55 0.6", "wait 1", "record",
                "device move 0.5 0 0.3 10", "device turn 30 5 0 10", "device move -0.5 0 -0.3 10", "record",
                "expect-text \"Recording saved\"", "wait 2");
            Record("Face Mesh Tracker", """{"int":{"default":1,"faceMesh":1},"float":{},"string":{}}""",
                "expect-scene \"Face Mesh Tracker\"", "wait 3", "record", "wait 30", "record", "expect-text \"Recording saved\"");
            File.WriteAllText(done, "");
        }
        var folders = Directory.GetDirectories(data).Order(StringComparer.Ordinal).ToList();
        if (folders.Count != 2 || !Directory.EnumerateFiles(folders[0], "*.mov").Any())
        {
            throw new InvalidOperationException($"the recording corpus in {data} is not one camera take with its movie and one face take");
        }
        return folders;

        void Record(string scene, string preferences, params string[] script)
        {
            string config = Path.Combine(Root, "corpus", scene.Replace(' ', '-'));
            Directory.CreateDirectory(config);
            File.WriteAllText(Path.Combine(config, "preferences.json"), preferences);
            File.WriteAllLines(Path.Combine(config, "script.txt"), script);
            string[] app = [Path.Combine(AppContext.BaseDirectory, "sparrowcap.dll"), "--headless", "--seed", "5", "--data-dir", data, "--config-dir", config, "--start-scene", scene, "--script", Path.Combine(config, "script.txt")];
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            {
                Run("xvfb-run", ["-a", "-s", "-screen 0 1280x1024x24", "dotnet", .. app]);
            }
            else
            {
                Run("dotnet", app);
            }
        }
    }

    /// <summary>Runs a program to its end with its output read and thrown away; fails on a non-zero exit.</summary>
    public static void Run(string program, params string[] arguments) => RunIn(Environment.CurrentDirectory, program, arguments);

    public static void RunIn(string folder, string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, UseShellExecute = false, WorkingDirectory = folder };
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        using var process = Process.Start(start)!;
        process.StandardOutput.BaseStream.CopyTo(Stream.Null);
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{program} failed with {process.ExitCode}");
        }
    }
}
