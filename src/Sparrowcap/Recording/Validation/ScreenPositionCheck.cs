/*
 * Recomputes where each recorded target should appear on screen and reports the records that
 * disagree. Poses and projections are first indexed by frame number, then the screen position
 * records are walked once in file order, each joined to its camera through its frame. It relies on
 * StreamFile having checked the record shapes, so it deserializes without guarding against
 * malformed elements.
 */
using System.Globalization;
using System.Text.Json;
using Sparrowcap.Platform.Engine.Math;
using Sparrowcap.Platform.Engine.Rendering;
using Sparrowcap.Recording.Data;

namespace Sparrowcap.Recording.Validation;

/// <summary>
/// Every recorded screen position is where the recorded camera (its pose and projection of the same frame) shows
/// the recorded target: x and y to <see cref="Tolerance"/> of the screen, z to that share of the distance.
/// </summary>
internal sealed class ScreenPositionCheck : IRecordingCheck
{
    public const float Tolerance = 1e-4f;

    public void Check(RecordingStreams streams, ProblemList problems)
    {
        // A missing or malformed stream ends the check without adding a problem, since there is
        // nothing dependable to compare.
        if (streams.WellFormed(RecordingStream.ScreenPosition) is not { } screen
            || streams.WellFormed(RecordingStream.CameraPose) is not { } pose
            || streams.WellFormed(RecordingStream.CameraIntrinsics) is not { } intrinsics)
        {
            return;
        }
        var poses = ByFrame(pose, static e => e.Deserialize(RecordJsonContext.Default.PoseData)!, static p => p.frame);
        var projections = ByFrame(intrinsics, static e => e.Deserialize(RecordJsonContext.Default.CameraProjectionMatrix)!, static p => p.frame);
        int index = 0;
        foreach (var element in screen.Records!.Value.EnumerateArray())
        {
            var record = element.Deserialize(RecordJsonContext.Default.ScreenPosData)!;
            // A frame without both a pose and a projection is skipped, not reported here.
            if (poses.TryGetValue(record.frame, out var camera) && projections.TryGetValue(record.frame, out var projection))
            {
                var recorded = record.screenPos;
                var expected = ViewProjection.WorldToViewport(
                    ViewProjection.WorldToCamera(camera.pos, Rotation.FromEuler(camera.rot)), projection.cameraProjectionMatrix, record.objPos);
                if (!Close(recorded.X, expected.X) || !Close(recorded.Y, expected.Y) || !Close(recorded.Z, expected.Z))
                {
                    problems.Add(screen.Name, screen.LineOf(index), string.Create(CultureInfo.InvariantCulture,
                        $"frame {record.frame}: screenPos ({recorded.X:G6}, {recorded.Y:G6}, {recorded.Z:G6}) is not where the recorded camera shows objPos, ({expected.X:G6}, {expected.Y:G6}, {expected.Z:G6})"));
                }
            }
            // Counts skipped records too, because LineOf expects the position in the whole list.
            index++;
        }
    }

    /// <summary>
    /// The allowance grows only once the expected value exceeds 1 in size: 0.5 allows 0.0001, 5
    /// allows 0.0005. A NaN expectation compares false and so counts as not close.
    /// </summary>
    private static bool Close(float recorded, float expected) => MathF.Abs(recorded - expected) <= Tolerance * MathF.Max(1f, MathF.Abs(expected));

    private static Dictionary<int, T> ByFrame<T>(StreamFile file, Func<JsonElement, T> read, Func<T, int> frame)
    {
        var records = new Dictionary<int, T>();
        foreach (var element in file.Records!.Value.EnumerateArray())
        {
            var record = read(element);
            // When a frame number repeats, the first record wins and later ones are ignored.
            records.TryAdd(frame(record), record);
        }
        return records;
    }
}
