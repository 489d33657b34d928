using System.Numerics;
using Sparrowcap.App;
using Sparrowcap.Platform.Json;
using Sparrowcap.Recording.Data;
using Sparrowcap.Scenes.CameraTracker;
using Sparrowcap.Tests.Scenes.Tracking;

namespace Sparrowcap.Tests.Recording.Markers;

/// <summary>Markers double-tapped in the camera-tracking scene are recorded on the surface the finger was on.</summary>
public sealed class MarkerPlacementSessionTests : IDisposable
{
    /// <summary>The session started where the device stood: room space is session space shifted by this.</summary>
    private static readonly Vector3 m_RoomFromSession = new(0f, 1.45f, -0.35f);

    /// <summary>
    /// Where each double tap lands (fractions of the screen from the top-left) and the top face it must land on, in
    /// room space: its height and its extent across the floor. The rug's front edge and the footstool lie below the
    /// table top's plane extended to infinity, which a tap on them meets first.
    /// </summary>
    private static readonly (string Surface, Vector2 Tap, float Height, Vector2 Min, Vector2 Max)[] m_Taps =
    [
        ("rug", new(0.35f, 0.72f), 0.008f, new(-1.2f, 0.65f), new(1.2f, 2.35f)),
        ("footstool", new(0.72f, 0.68f), 0.4f, new(0.11f, 0.59f), new(0.53f, 1.01f)),
        ("table", new(0.5f, 0.42f), 0.755f, new(-0.7f, 1.1f), new(0.7f, 1.9f)),
    ];

    private readonly TrackingSceneRun run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void Each_double_tapped_marker_is_recorded_on_the_surface_that_was_tapped()
    {
        var script = "wait 4\n" + string.Concat(m_Taps.Select(t => FormattableString.Invariant($"doubletap {t.Tap.X} {t.Tap.Y}\nwait 0.5\n"))) + "record\nwait 0.3\nrecord\nwait 0.3\n";
        Assert.Equal(AppRunResult.Success, run.Run(CameraTrackerScene.Name, script));

        var streams = TrackingSceneRun.Streams(Assert.Single(run.Recordings()));
        var anchors = JsonRecords.Parse(File.ReadAllBytes(streams["anchor"]), RecordJsonContext.Default.RefereceData).anchorData;
        Assert.Equal(m_Taps.Length, anchors.Count);
        for (int i = 0; i < m_Taps.Length; i++)
        {
            var (surface, _, height, min, max) = m_Taps[i];
            var room = anchors[i] + m_RoomFromSession;
            Assert.True(MathF.Abs(room.Y - height) <= 0.01f, $"the marker on the {surface} is {room.Y - height:F3} m off its top, at {room}");
            Assert.True(room.X >= min.X && room.X <= max.X && room.Z >= min.Y && room.Z <= max.Y, $"the marker on the {surface} is off its top, at {room}");
        }
    }
}
