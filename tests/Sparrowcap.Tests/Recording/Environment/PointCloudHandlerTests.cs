/*
 * Feeds point updates to a PointCloudHandler and checks which points reach the file and when the
 * stream closes. A press opens the stream and a second one only requests the stop: the next
 * update, even an empty one, closes it, or else the end of the next frame does. The density
 * preference sets the step between sampled points, and the last point of a non-empty update is
 * recorded as well.
 */
using System.Numerics;
using Sparrowcap.Platform.Engine.Diagnostics;
using Sparrowcap.Platform.Json;
using Sparrowcap.Recording.Data;
using Sparrowcap.Recording.Environment;
using Sparrowcap.Settings.Preferences;

namespace Sparrowcap.Tests.Recording.Environment;

/// <summary>The sampled cloud stream, fed with updates by hand (no point cloud object in the scene).</summary>
public sealed class PointCloudHandlerTests : IDisposable
{
    private const string Path = "2021-05-01_09-04-07_cloud/2021-05-01_09-04-07_cloud.json";
    private readonly RecordingFixture f = new();
    private readonly PointCloudHandler cloud;

    public PointCloudHandlerTests() => cloud = f.AddRecorder<PointCloudHandler>("Point Cloud Recorder");

    public void Dispose() => f.Dispose();

    /// <summary>
    /// This property hides System.IO.File inside the class, which is why Recorded spells out the
    /// full name.
    /// </summary>
    private string File => f.DataPath + "/" + Path;

    /// <summary>Points numbered by their x: point i is (i, offset, 0).</summary>
    private static Vector3[] Points(int count, float offset = 0) => [.. Enumerable.Range(0, count).Select(i => new Vector3(i, offset, 0))];

    private List<Vector3> Recorded() => JsonRecords.Parse(System.IO.File.ReadAllBytes(File), RecordJsonContext.Default.PointCloud).points;

    /// <summary>
    /// The step is about one over the density, kept between 1 and the number of points: density 0
    /// gives 100 for 100 points, density 3 gives 1. With 21 points the exact answer would be 20,
    /// but single precision lands just below and is cut to 19. Computing in double could change
    /// which points are recorded.
    /// </summary>
    [Theory]
    [InlineData(100, 0.05f, 20)]
    [InlineData(21, 0.05f, 19)]
    [InlineData(20, 0.05f, 20)]
    [InlineData(10, 0.05f, 10)]
    [InlineData(100, 1f, 1)]
    [InlineData(1, 1f, 1)]
    [InlineData(100, 0f, 100)]
    [InlineData(100, 3f, 1)]
    public void The_step_is_taken_in_single_precision(int points, float density, int step) =>
        Assert.Equal(step, PointCloudHandler.GetStep(points, density));

    /// <summary>
    /// Sampling stops before count minus step, then the last point is added. For 100 points and
    /// step 20 the indices stay below 80, so 80 is skipped and 99 follows 60. For 20 points the
    /// limit is 0 and only point 19 remains.
    /// </summary>
    [Theory]
    [InlineData(100, 0.05f, new[] { 0, 20, 40, 60, 99 })]
    [InlineData(21, 0.05f, new[] { 0, 20 })]
    [InlineData(20, 0.05f, new[] { 19 })]
    [InlineData(10, 0.05f, new[] { 9 })]
    [InlineData(5, 1f, new[] { 0, 1, 2, 3, 4 })]
    [InlineData(5, 2.5f, new[] { 0, 1, 2, 3, 4 })]
    public void An_update_records_every_step_th_point_below_the_last_step_and_the_last_point(int count, float density, int[] recorded)
    {
        f.Engine.Preferences.SetFloat(PreferenceKeys.PointDensity, density);
        f.Press();

        cloud.GetCurrentPoints(Points(count));
        f.Press();
        // This update arrives after the stop, yet it is sampled in full and closes the stream.
        cloud.GetCurrentPoints(Points(count, offset: 1));

        var expected = recorded.Select(i => new Vector3(i, 0, 0)).Concat(recorded.Select(i => new Vector3(i, 1, 0)));
        Assert.Equal(expected, Recorded());
        Assert.False(cloud.recording);
        Assert.Equal(density > 1, f.Engine.Log.Lines.Any(l => l.Level == LogLevel.Warning && l.Text.Contains("above 1")));
    }

    [Fact]
    public void The_density_is_read_when_the_stream_opens_with_the_default_when_unset()
    {
        f.Press();
        Assert.Equal(0.05f, cloud.pointDensity);
        f.Engine.Preferences.SetFloat(PreferenceKeys.PointDensity, 0.5f);
        // A change of the preference while the stream is open must not alter its sampling; it
        // counts from the next opening.
        Assert.Equal(0.05f, cloud.pointDensity);
        f.Press();
        f.Frames(2);
        // File names carry the time to the second, so the clock has to move on or the second
        // recording would get the name of the first.
        f.Clock.Advance(TimeSpan.FromMinutes(1));
        f.Press();
        Assert.Equal(0.5f, cloud.pointDensity);
    }

    [Fact]
    public void Without_an_update_after_the_stop_the_stream_closes_at_the_end_of_the_next_frame_with_what_it_has()
    {
        f.Press();
        for (int update = 0; update < 70; update++)
        {
            cloud.GetCurrentPoints(Points(40, offset: update));
        }
        f.Press();
        // The press alone leaves the stream open, waiting for a closing update.
        Assert.True(cloud.recording);

        f.Frames(1);

        Assert.False(cloud.recording);
        string[] lines = RecordingFixture.Lines(File);
        // The opening line, one full batch and the rest: batches count updates, not points.
        Assert.Equal(3, lines.Length);
        Assert.EndsWith("]}", lines[2]);
        // Two points (0 and the last) of each of the 70 updates: none lost, none made up.
        var points = Recorded();
        Assert.Equal(140, points.Count);
        Assert.Equal(Enumerable.Range(0, 70).SelectMany(u => new[] { new Vector3(0, u, 0), new Vector3(39, u, 0) }), points);
        Assert.True(f.Engine.Log.Contains("Stopped PC Tracking"));
    }

    [Fact]
    public void A_recording_without_any_update_gives_an_empty_list_and_says_that_there_is_no_cloud()
    {
        f.Press();
        f.Frames(3);
        f.Press();
        f.Frames(2);

        Assert.Equal(["{\"points\":[", "]}"], RecordingFixture.Lines(File));
        Assert.Empty(Recorded());
        Assert.Contains(f.Engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("No point cloud (no object tagged pointCloud", StringComparison.Ordinal));
    }

    [Fact]
    public void Updates_without_points_add_nothing_and_a_closing_one_still_closes()
    {
        f.Press();
        // Three points at the default density give step 3, so only the last one, index 2, is
        // recorded.
        cloud.GetCurrentPoints(Points(3));
        cloud.GetCurrentPoints([]);
        cloud.GetCurrentPoints(null);
        cloud.GetCurrentPoints(Points(3, offset: 1));
        f.Press();
        cloud.GetCurrentPoints([]);

        Assert.False(cloud.recording);
        Assert.Equal([new Vector3(2, 0, 0), new Vector3(2, 1, 0)], Recorded());
        // An update after the close is ignored, and the count stays at 2.
        cloud.GetCurrentPoints(Points(3, offset: 2));
        Assert.Equal(2, Recorded().Count);
    }

    [Fact]
    public void A_stream_still_open_when_the_app_quits_is_closed()
    {
        f.Press();
        cloud.GetCurrentPoints(Points(3));
        f.Frames(2);

        // No second press came, so quitting itself has to write the pending point and close the
        // list; otherwise parsing would fail.
        f.Engine.Quit();

        Assert.Equal([new Vector3(2, 0, 0)], Recorded());
    }
}
