/*
 * Records the simulated room's point cloud and compares the stream files, point for point, with
 * samples gathered by the test. ExpectedSamples attaches a second listener to the same cloud and
 * picks points with the handler's own GetStep, so both sides use one step and the comparison
 * covers which updates and points are written. It has to be called before a stream opens, so that
 * its listener runs ahead of the handler's. Recorded parses the finished JSON, so a stream must be
 * closed before it is read.
 */
using System.Numerics;
using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.Json;
using Sparrowcap.Recording.Data;
using Sparrowcap.Recording.Environment;
using Sparrowcap.Tests.Recording.Markers;

namespace Sparrowcap.Tests.Recording.Environment;

/// <summary>The cloud stream of the simulated room's feature points.</summary>
public sealed class PointCloudRecordingTests : IDisposable
{
    private readonly MarkerWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// What each update that reaches an open stream should add, by stream file; heard before the handler, which
    /// subscribes when its stream opens.
    /// </summary>
    private Dictionary<string, List<Vector3>> ExpectedSamples(PointCloudHandler handler)
    {
        var expected = new Dictionary<string, List<Vector3>>();
        w.Engine.FindWithTag(ARTags.PointCloud)!.GetComponent<ARPointCloud>()!.Updated += update =>
        {
            if (!handler.recording)
            {
                return;
            }
            var points = update.PointCloud.Positions!;
            int step = PointCloudHandler.GetStep(points.Count, handler.pointDensity);
            if (!expected.TryGetValue(handler.filePath, out var stream))
            {
                expected[handler.filePath] = stream = [];
            }
            // With 10 points and a step of 3 the loop takes points 0, 3 and 6, and the line after
            // it adds point 9. With 11 points it takes 0, 3 and 6, then 10. Stopping a step short
            // of the count keeps the loop off the last point, which would otherwise be added
            // twice. The cloud must hold at least one point, as the last index throws on an empty
            // list.
            for (int i = 0; i < points.Count - step; i += step)
            {
                stream.Add(points[i]);
            }
            stream.Add(points[^1]);
        };
        return expected;
    }

    private static List<Vector3> Recorded(string path) =>
        JsonRecords.Parse(File.ReadAllBytes(path), RecordJsonContext.Default.PointCloud).points;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_recording_started_right_after_a_stop_samples_each_update_once_in_both_files(bool engineAtCameraRate)
    {
        // At twice the camera rate, the next recording starts before the cloud updates again.
        w.Engine.FindWithTag(ARTags.Session)!.GetComponent<ARSession>()!.MatchFrameRateRequested = engineAtCameraRate;
        var handler = w.Recording.AddRecorder<PointCloudHandler>("Point Cloud Recorder");
        var expected = ExpectedSamples(handler);
        w.OnTable();

        w.Recording.Press();
        w.Frames(40);
        w.Recording.Press();
        w.Recording.Clock.Advance(TimeSpan.FromSeconds(1));
        w.Recording.Press();
        w.Frames(40);
        w.Recording.Press();
        w.Frames(2);

        string[] files = ["2021-05-01_09-04-07_cloud/2021-05-01_09-04-07_cloud.json", "2021-05-01_09-04-08_cloud/2021-05-01_09-04-08_cloud.json"];
        // The keys come in the order in which the streams first heard an update, since nothing is
        // removed from the dictionary. The clock's one-second advance gives the second recording
        // its own name.
        Assert.Equal(files.Select(name => w.Recording.DataPath + "/" + name), expected.Keys);
        foreach (var (path, sampled) in expected)
        {
            Assert.True(sampled.Count > 20, $"only {sampled.Count} points sampled");
            Assert.Equal(sampled, Recorded(path));
        }
        Assert.False(handler.recording);
    }

    [Fact]
    public void A_stream_opened_while_the_last_is_still_open_closes_that_one_and_hears_each_update_once()
    {
        var handler = w.Recording.AddRecorder<PointCloudHandler>("Point Cloud Recorder");
        var expected = ExpectedSamples(handler);
        w.OnTable();
        string folder = w.Recording.DataPath;

        handler.Init(folder, "/first");
        handler.Init(folder, "/second");
        w.Frames(10);
        handler.StopTracking();
        w.Frames(2);

        Assert.Equal(["{\"points\":[", "]}"], RecordingFixture.Lines(folder + "/first_cloud.json"));
        Assert.Equal([folder + "/second_cloud.json"], expected.Keys);
        // A handler still subscribed from the first Init would write each update twice, so exact
        // equality rules that out too.
        Assert.Equal(expected[folder + "/second_cloud.json"], Recorded(folder + "/second_cloud.json"));
        Assert.Contains(w.Engine.Log.Texts, t => t.StartsWith($"The point cloud stream {folder}/first_cloud.json was still open", StringComparison.Ordinal));
    }
}
