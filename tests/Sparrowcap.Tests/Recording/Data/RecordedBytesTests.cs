using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Sparrowcap.App;
using Sparrowcap.Platform.Json;
using Sparrowcap.Recording.Data;
using Sparrowcap.Scenes.CameraTracker;
using Sparrowcap.Settings.Preferences;
using Sparrowcap.Tests.Scenes.Tracking;

namespace Sparrowcap.Tests.Recording.Data;

/// <summary>
/// A seeded camera-scene recording, every stream on, checked byte for byte against the same records written the
/// plain way: each element serialised on its own, elements joined by ",", a full batch per line ending in ",", the
/// last line ending the document.
/// </summary>
public sealed class RecordedBytesTests : IDisposable
{
    // Long enough for several full batches of every batched stream.
    private const string Session = """
        wait 3
        doubletap 0.35 0.42
        wait 0.5
        record
        device move 0.3 0 0 4
        device turn 10 0 0 3
        record
        wait 0.3
        """;

    private readonly TrackingSceneRun run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void Every_stream_of_a_camera_recording_holds_exactly_the_serialised_records_in_batches()
    {
        var result = run.Run(CameraTrackerScene.Name, Session, prepare: app => app.Engine.Preferences.SetInt(PreferenceKeys.PointCloud, 1));
        Assert.Equal(AppRunResult.Success, result);
        var streams = TrackingSceneRun.Streams(Assert.Single(run.Recordings()));

        int poses = CheckStream(streams["cam"], RecordingStream.CameraPose, RecordJsonContext.Default.PoseData, batchesCountElements: true);
        int projections = CheckStream(streams["intrinsics"], RecordingStream.CameraIntrinsics, RecordJsonContext.Default.CameraProjectionMatrix, batchesCountElements: true);
        CheckStream(streams["screen"], RecordingStream.ScreenPosition, RecordJsonContext.Default.ScreenPosData, batchesCountElements: true);
        // A cloud batch counts updates, each a sample of several points.
        int points = CheckStream(streams["cloud"], RecordingStream.PointCloud, RecordJsonContext.Default.Vector3, batchesCountElements: false);
        CheckStream(streams["anchor"], RecordingStream.Anchors, RecordJsonContext.Default.Vector3, batchesCountElements: false);

        Assert.True(poses > 3 * RecordingStream.CameraPose.BatchThreshold, $"only {poses} poses were recorded");
        Assert.Equal(poses, projections);
        Assert.True(points > RecordingStream.PointCloud.BatchThreshold, $"only {points} points were recorded");
    }

    /// <summary>Checks the stream's lines and gives the number of its elements.</summary>
    private static int CheckStream<T>(string path, RecordingStream stream, JsonTypeInfo<T> element, bool batchesCountElements)
    {
        string[] lines = File.ReadAllText(path, Encoding.UTF8).Split('\n');
        Assert.Equal("", lines[^1]);
        Assert.Equal(JsonFileWriter.GetContainerPrefix(stream.ContainerKey), lines[0]);
        var body = lines[1..^1];
        Assert.NotEmpty(body);
        int count = 0;
        for (int i = 0; i < body.Length; i++)
        {
            bool last = i == body.Length - 1;
            string line = body[i];
            string elements;
            if (last)
            {
                // The list ends on the last line; only the intrinsics stream has members after it.
                int end = line.LastIndexOf(']');
                Assert.True(end >= 0, $"{path}: the last line does not end the list: {line}");
                elements = line[..end];
                string after = line[end..];
                Assert.True(after == "]}" || stream == RecordingStream.CameraIntrinsics, $"{path}: the last line ends with {after}");
            }
            else
            {
                Assert.EndsWith(",", line);
                elements = line[..^1];
            }
            var parsed = elements.Length == 0 ? [] : JsonRecords.Parse("[" + elements + "]", element.Options.GetTypeInfo(typeof(List<T>)) is JsonTypeInfo<List<T>> list ? list : throw new InvalidOperationException());
            Assert.Equal(elements, string.Join(",", parsed.Select(e => JsonRecords.Serialize(e, element))));
            if (batchesCountElements && !last)
            {
                Assert.Equal(stream.BatchThreshold, parsed.Count);
            }
            count += parsed.Count;
        }
        using var document = JsonDocument.Parse(File.ReadAllBytes(path));
        Assert.Equal(count, document.RootElement.GetProperty(stream.ContainerKey).GetArrayLength());
        return count;
    }
}
