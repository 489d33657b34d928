using System.Buffers;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Sparrowcap.App;
using Sparrowcap.Bench.Pairs;
using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.Automation;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Tasks;
using Sparrowcap.Platform.Hosting;
using Sparrowcap.Platform.Json;
using Sparrowcap.Recording;
using Sparrowcap.Recording.Data;
using Sparrowcap.Recording.Environment;
using Sparrowcap.Scenes.CameraTracker;
using Sparrowcap.Settings.Preferences;

namespace Sparrowcap.Bench.Recording;

/// <summary>
/// The camera scene's recording cost per frame inside the whole app: a headless run of the app records a take of
/// <see cref="TakeSeconds"/> s while a session script walks the simulated phone through the room with a marker
/// placed. Every per-frame recorder is timed where the manager calls it and the point cloud recorder where the
/// cloud's update reaches it; the first <see cref="WarmUpFrames"/> frames are left out.
/// Anchor: the records the take wrote (read back from its streams, so already built), serialised frame by frame
/// with System.Text.Json's source-generated writer into one reused buffer (checked to give the streams' bytes). Takes and anchor passes alternate
/// (<see cref="Takes"/> pairs, after one take that is not counted); each pair gives a ratio of totals, reported
/// with the median.
/// <c>dotnet run -c Release --project bench/Sparrowcap.Bench -- take</c>.
/// </summary>
internal static class CameraTakeInSitu
{
    private const int TakeSeconds = 600;
    private const int WarmUpFrames = 900;
    private const int Takes = 3;
    private const int AnchorPasses = 3;

    public static int Run()
    {
        // A first take leaves the code compiled at its final tier: the headless take runs its ten minutes in
        // seconds, before the runtime has finished optimising what a window's run would have by then. The
        // background compiler may still be at it afterwards on a loaded machine, so the takes wait for it.
        Measure();
        JitQuiet.WarmUp(() => Thread.Sleep(20));
        var ratios = new List<double>();
        for (int take = 0; take < Takes; take++)
        {
            var result = Measure();
            ratios.Add(result.Measured / result.Anchor);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"take {take + 1}: {result.Frames} frames after warm-up ({result.Recorders}); recording {result.Measured / result.Frames * 1e6:0.00} µs a frame (median {result.MedianMeasured * 1e6:0.00}), anchor {result.Anchor / result.Frames * 1e6:0.00} µs (median {result.MedianAnchor * 1e6:0.00}); ratio {result.Measured / result.Anchor:0.000}"));
        }
        ratios.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"camera take in the app: ratio {ratios[ratios.Count / 2]:0.000} (median of {Takes} take/anchor pairs)"));
        return 0;
    }

    private static TakeResult Measure()
    {
        string root = Path.Combine(Path.GetTempPath(), "sparrowcap-bench-" + Guid.NewGuid().ToString("N")).Replace('\\', '/');
        try
        {
            string script = root + "/take.txt";
            Directory.CreateDirectory(root);
            File.WriteAllText(script, Script());
            var costs = new FrameCosts();
            // What the previous take and its anchor left is collected now, not in the middle of this take.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            using (var app = new SparrowcapApp(
                new AppOptions
                {
                    DataDir = root + "/data",
                    ConfigDir = root + "/config",
                    StateDir = root + "/state",
                    Headless = true,
                    Seed = 7,
                    StartScene = CameraTrackerScene.Name,
                    ScriptPath = script,
                },
                new AppServices { Clock = new FixedStepClock(1f / 30f), WorkRunner = new InlineWorkRunner(), ErrorOutput = TextWriter.Null }))
            {
                app.Engine.Preferences.SetInt(PreferenceKeys.Default, 1);
                app.Engine.Preferences.SetInt(PreferenceKeys.PointCloud, 1);
                var result = app.Run(new TimingHost(app.Engine, costs));
                if (result.Message is { } message)
                {
                    throw new InvalidOperationException("the take's script failed: " + message);
                }
            }
            string folder = Directory.GetDirectories(root + "/data").Single(d => d.EndsWith("_cam", StringComparison.Ordinal));
            var frames = AnchorFrames.Read(folder, costs);
            double measured = 0;
            var perFrame = new List<double>();
            foreach (var frame in frames)
            {
                measured += frame.Measured;
                perFrame.Add(frame.Measured);
            }
            var anchorPasses = new List<double[]>();
            for (int pass = 0; pass < AnchorPasses; pass++)
            {
                anchorPasses.Add(AnchorFrames.Time(frames));
            }
            // Each frame's anchor is its median over the passes.
            var anchorPerFrame = new List<double>();
            double anchor = 0;
            for (int i = 0; i < frames.Count; i++)
            {
                double median = anchorPasses.Select(p => p[i]).Order().ElementAt(AnchorPasses / 2);
                anchorPerFrame.Add(median);
                anchor += median;
            }
            return new TakeResult(frames.Count, measured, anchor, Median(perFrame), Median(anchorPerFrame), string.Join(", ", costs.ByRecorder.Select(r => string.Create(CultureInfo.InvariantCulture, $"{r.Key} {r.Value * 1e3:0.0} ms"))));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);

    // A marker placed in view, then the take: the phone moved and turned back and forth through the room.
    private static string Script()
    {
        var lines = new List<string> { "expect-scene \"Camera Tracker\"", "wait 3", "doubletap 0.55 0.6", "wait 1", "record" };
        for (int seconds = 0; seconds < TakeSeconds; seconds += 40)
        {
            lines.Add("device move 0.5 0 0.3 10");
            lines.Add("device turn 30 5 0 10");
            lines.Add("device move -0.5 0 -0.3 10");
            lines.Add("device turn -30 -5 0 10");
        }
        lines.Add("record");
        lines.Add("expect-text \"Recording saved\"");
        return string.Join('\n', lines) + "\n";
    }

    private sealed record TakeResult(int Frames, double Measured, double Anchor, double MedianMeasured, double MedianAnchor, string Recorders);

    /// <summary>What the recorders cost in each engine frame of the take, and the cloud's sample sizes in order.</summary>
    private sealed class FrameCosts
    {
        public Dictionary<int, double> ByEngineFrame { get; } = [];

        /// <summary>Each recorder's time over the whole take.</summary>
        public Dictionary<string, double> ByRecorder { get; } = [];

        /// <summary>The per-frame recorders timed.</summary>
        public List<string> Recorders { get; } = [];

        /// <summary>The engine frame of each recording frame number.</summary>
        public Dictionary<int, int> EngineFrameOf { get; } = [];

        /// <summary>Per cloud update: its engine frame and the number of points its sample holds.</summary>
        public List<(int EngineFrame, int Points)> CloudUpdates { get; } = [];

        public void Add(int engineFrame, double seconds) =>
            ByEngineFrame[engineFrame] = ByEngineFrame.GetValueOrDefault(engineFrame) + seconds;
    }

    /// <summary>The headless host with the recorders wrapped in timers once the scene has registered them.</summary>
    private sealed class TimingHost(EngineRuntime engine, FrameCosts costs) : IFrameHost
    {
        private readonly HeadlessFrameHost inner = new(engine);
        private TrackingDataManager? manager;
        private PointCloudHandler? cloud;
        private ARPointCloud? points;
        private bool cloudTimed;
        private long cloudStart;

        public IScriptHost ScriptHost => inner.ScriptHost;

        public void Run(Action beforeEachFrame) => inner.Run(() =>
        {
            Attach();
            beforeEachFrame();
        });

        private void Attach()
        {
            if (manager is null)
            {
                // Once the scene's recorders have registered, before the take starts.
                if (engine.FindObjectOfType<TrackingDataManager>() is not { getters.Count: > 0 } found
                    || engine.FindObjectOfType<PointCloudHandler>() is not { } handler
                    || engine.FindWithTag(ARTags.PointCloud)?.GetComponent<ARPointCloud>() is not { } cloudPoints)
                {
                    return;
                }
                manager = found;
                cloud = handler;
                points = cloudPoints;
                points.Updated += StartCloudTimer;
            }
            // Recorders register as the scene sets them up, some later than others: each is wrapped before its first
            // frame call, which comes two frames after the take starts.
            for (int i = 0; i < manager.getters.Count; i++)
            {
                if (manager.getters[i] is not TimedGetter)
                {
                    costs.Recorders.Add(manager.getters[i].GetType().Name);
                    manager.getters[i] = new TimedGetter(manager.getters[i], engine, costs);
                }
            }
            if (!cloudTimed && cloud!.recording)
            {
                // The recorder has subscribed as its stream opened: this handler now runs right after it.
                points!.Updated += StopCloudTimer;
                cloudTimed = true;
            }
        }

        private void StartCloudTimer(ARPointCloudUpdatedEventArgs update) => cloudStart = Stopwatch.GetTimestamp();

        private void StopCloudTimer(ARPointCloudUpdatedEventArgs update)
        {
            double seconds = Stopwatch.GetElapsedTime(cloudStart).TotalSeconds;
            int count = update.PointCloud.Positions?.Count ?? 0;
            if (count == 0 || !cloud!.recording && !cloud.lastFrame)
            {
                return;
            }
            int step = Math.Max(PointCloudHandler.GetStep(count, cloud.pointDensity), 1);
            int sampled = 1;
            for (int index = 0; index < count - step; index += step)
            {
                sampled++;
            }
            costs.Add(engine.Time.FrameCount, seconds);
            costs.ByRecorder["cloud"] = costs.ByRecorder.GetValueOrDefault("cloud") + seconds;
            costs.CloudUpdates.Add((engine.Time.FrameCount, sampled));
        }
    }

    private sealed class TimedGetter(IGet inner, EngineRuntime engine, FrameCosts costs) : IGet
    {
        public void GetFrameData(int frame, bool lastFrame)
        {
            long start = Stopwatch.GetTimestamp();
            inner.GetFrameData(frame, lastFrame);
            double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
            costs.Add(engine.Time.FrameCount, seconds);
            costs.EngineFrameOf[frame] = engine.Time.FrameCount;
            costs.ByRecorder[inner.GetType().Name] = costs.ByRecorder.GetValueOrDefault(inner.GetType().Name) + seconds;
        }
    }

    /// <summary>The take's records grouped by the engine frame they were taken in, and the anchor's timing of them.</summary>
    private static class AnchorFrames
    {
        private static readonly ArrayBufferWriter<byte> m_Buffer = new(1 << 16);
        private static readonly Utf8JsonWriter m_Writer = new(m_Buffer, new JsonWriterOptions { SkipValidation = true });

        public static List<Frame> Read(string folder, FrameCosts costs)
        {
            string stamp = Path.GetFileName(folder)[..19];
            var poses = JsonRecords.Parse(File.ReadAllBytes($"{folder}/{stamp}_cam.json"), RecordJsonContext.Default.CameraPoseContainer).cameraPoseList;
            var projections = JsonRecords.Parse(File.ReadAllBytes($"{folder}/{stamp}_intrinsics.json"), RecordJsonContext.Default.CameraIntrinsicsContainer).cameraProjection;
            var screens = JsonRecords.Parse(File.ReadAllBytes($"{folder}/{stamp}_screen.json"), RecordJsonContext.Default.ScreenPosContainer).screenPosData;
            var cloud = JsonRecords.Parse(File.ReadAllBytes($"{folder}/{stamp}_cloud.json"), RecordJsonContext.Default.PointCloud).points;
            int sampledPoints = costs.CloudUpdates.Sum(u => u.Points);
            if (sampledPoints != cloud.Count || poses.Count != projections.Count || poses.Count != screens.Count)
            {
                throw new InvalidOperationException($"the streams do not match what was timed: {cloud.Count} cloud points for {sampledPoints} sampled, {poses.Count} poses, {projections.Count} projections, {screens.Count} screen positions");
            }
            // The anchor is a way to the same bytes: its serialisation of the records read back is what the streams hold.
            AnchorBytes.Check($"{folder}/{stamp}_cam.json", poses, AnchorJsonContext.Default.PoseData);
            AnchorBytes.Check($"{folder}/{stamp}_intrinsics.json", projections, AnchorJsonContext.Default.CameraProjectionMatrix);
            AnchorBytes.Check($"{folder}/{stamp}_screen.json", screens, AnchorJsonContext.Default.ScreenPosData);
            AnchorBytes.Check($"{folder}/{stamp}_cloud.json", cloud, AnchorJsonContext.Default.Vector3);
            var frames = new SortedDictionary<int, Frame>();
            Frame At(int engineFrame)
            {
                if (!frames.TryGetValue(engineFrame, out var frame))
                {
                    frame = new Frame(costs.ByEngineFrame.GetValueOrDefault(engineFrame));
                    frames.Add(engineFrame, frame);
                }
                return frame;
            }
            for (int i = 0; i < poses.Count; i++)
            {
                var frame = At(costs.EngineFrameOf[poses[i].frame]);
                frame.Poses.Add(poses[i]);
                frame.Projections.Add(projections[i]);
                frame.Screens.Add(screens[i]);
            }
            int taken = 0;
            foreach (var (engineFrame, count) in costs.CloudUpdates)
            {
                At(engineFrame).Samples.Add([.. cloud.GetRange(taken, count)]);
                taken += count;
            }
            int firstCounted = costs.EngineFrameOf.Where(p => p.Key >= WarmUpFrames + 2).Select(p => p.Value).DefaultIfEmpty(int.MaxValue).Min();
            return [.. frames.Where(f => f.Key >= firstCounted).Select(f => f.Value)];
        }

        public static double[] Time(List<Frame> frames)
        {
            var seconds = new double[frames.Count];
            for (int i = 0; i < frames.Count; i++)
            {
                long start = Stopwatch.GetTimestamp();
                Serialise(frames[i]);
                seconds[i] = Stopwatch.GetElapsedTime(start).TotalSeconds;
            }
            return seconds;
        }

        private static void Serialise(Frame frame)
        {
            m_Buffer.ResetWrittenCount();
            m_Writer.Reset(m_Buffer);
            foreach (var pose in frame.Poses)
            {
                JsonSerializer.Serialize(m_Writer, pose, AnchorJsonContext.Default.PoseData);
            }
            foreach (var projection in frame.Projections)
            {
                JsonSerializer.Serialize(m_Writer, projection, AnchorJsonContext.Default.CameraProjectionMatrix);
            }
            foreach (var screen in frame.Screens)
            {
                JsonSerializer.Serialize(m_Writer, screen, AnchorJsonContext.Default.ScreenPosData);
            }
            foreach (var sample in frame.Samples)
            {
                JsonSerializer.Serialize(m_Writer, sample, AnchorJsonContext.Default.Vector3Array);
            }
            m_Writer.Flush();
        }
    }

    private sealed class Frame(double measured)
    {
        public double Measured { get; } = measured;

        public List<PoseData> Poses { get; } = [];

        public List<CameraProjectionMatrix> Projections { get; } = [];

        public List<ScreenPosData> Screens { get; } = [];

        public List<Vector3[]> Samples { get; } = [];
    }
}
