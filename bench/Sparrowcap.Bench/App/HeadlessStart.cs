using System.Diagnostics;
using System.Globalization;
using Sparrowcap.App;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Tasks;
using Sparrowcap.Scenes.CameraTracker;

namespace Sparrowcap.Bench.App;

/// <summary>
/// Where a headless start of the plain (compiled as it runs) build spends its time, from the process's start to the
/// end of the first frame the camera tracking scene runs in: each start in a fresh process, the runtime's start and
/// every first compile included. Reports the median of <see cref="Starts"/> starts and each part: the runtime's
/// start to the first line of Main, the app's construction, and its start to the first tracking frame. The start a
/// user gets from <c>./sparrowcap</c> (compiled ahead of time) is timed by <c>bench/scripts/headless-start</c>.
/// <c>dotnet run -c Release --project bench/Sparrowcap.Bench -- start</c>.
/// </summary>
internal static class HeadlessStart
{
    private const int Starts = 15;

    public static int Run()
    {
        var runs = new List<double[]>();
        for (int i = 0; i < Starts; i++)
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            foreach (string argument in new[] { typeof(HeadlessStart).Assembly.Location, "start-once" })
            {
                start.ArgumentList.Add(argument);
            }
            using var process = Process.Start(start)!;
            string output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            runs.Add([.. output.Trim().Split(' ').Select(t => double.Parse(t, CultureInfo.InvariantCulture))]);
        }
        double Median(int part) => runs.Select(r => r[part]).Order().ElementAt(runs.Count / 2);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"headless start to the first tracking frame: {Median(3):0.000} s (median of {Starts} fresh processes; runtime to Main {Median(0):0.000} s, app constructed {Median(1):0.000} s, started to the first tracking frame {Median(2):0.000} s)"));
        return 0;
    }

    /// <summary>One start in this process: prints the seconds of each part and the total.</summary>
    public static int Once()
    {
        var processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        double toMain = (DateTime.UtcNow - processStart).TotalSeconds;
        long begin = Stopwatch.GetTimestamp();
        string root = Path.Combine(Path.GetTempPath(), "sparrowcap-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var app = new SparrowcapApp(
                new AppOptions { DataDir = root + "/data", ConfigDir = root + "/config", StateDir = root + "/state", Headless = true, Seed = 7, StartScene = CameraTrackerScene.Name },
                new AppServices { Clock = new FixedStepClock(), WorkRunner = new InlineWorkRunner(), ErrorOutput = TextWriter.Null });
            double constructed = Stopwatch.GetElapsedTime(begin).TotalSeconds;
            long started = Stopwatch.GetTimestamp();
            app.Start();
            while (!app.Engine.Scenes.IsLoaded(CameraTrackerScene.Name))
            {
                app.Engine.Step();
            }
            // The first frame the tracking scene runs in.
            app.Engine.Step();
            double toFrame = Stopwatch.GetElapsedTime(started).TotalSeconds;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{toMain} {constructed} {toFrame} {toMain + constructed + toFrame}"));
        }
        finally
        {
            if (Directory.Exists(root))
            {
                Directory.Delete(root, recursive: true);
            }
        }
        return 0;
    }
}
