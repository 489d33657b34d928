using System.Numerics;
using System.Text.Json;
using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.AR.Simulation;
using Sparrowcap.Platform.Json;
using Sparrowcap.Platform.Storage;
using Sparrowcap.Recording.Data;
using Sparrowcap.Recording.Manifest;

namespace Sparrowcap.Recording.Takes;

/// <summary>A recorded take read back for a replay: its folder, its manifest's take (if it names one) and its frames.</summary>
public sealed record TakeToReplay(string Folder, bool IsFace, ManifestTake? Take, ReplayedTake Replay)
{
    /// <summary>The recording folder's name, e.g. "2021-05-01_09-04-07_cam".</summary>
    public string Name => Path.GetFileName(Folder);
}

/// <summary>
/// Reads what a replay needs from a recording folder: the camera poses of a camera take ("cam"), or the face poses
/// ("f-pose") and the expression or mesh of each face update ("face") of a face take, each frame at the time the
/// manifest gives it. The values are kept exactly as written, so a replay hands the device the very numbers recorded.
/// </summary>
public static class RecordedTakeReader
{
    /// <summary>Frames a second assumed for a recording without a manifest.</summary>
    private const double FallbackStep = 1.0 / 30;

    /// <exception cref="IOException">The folder cannot be read or is not a recording that can be replayed (the message says why).</exception>
    public static TakeToReplay Read(IFileSystem files, string folder)
    {
        string name = Path.GetFileName(folder);
        if (!files.DirectoryExists(folder))
        {
            throw new IOException($"There is no recording {name}.");
        }
        bool isFace = name.EndsWith("_face", StringComparison.Ordinal);
        int cut = name.LastIndexOf('_');
        string title = "/" + (cut > 0 ? name[..cut] : name);
        RecordingManifest? manifest = ReadManifest(files, RecordingNames.ManifestPath(folder, title));
        var times = FrameTimes(manifest);
        List<ReplayedFrame> frames;
        try
        {
            frames = isFace ? FaceFrames(files, folder, title, manifest, times) : CameraFrames(files, folder, title, times);
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or FormatException)
        {
            // A record of the wrong shape: a member missing, a number that is text.
            throw new IOException($"{name} cannot be replayed: a record is not of the shape its stream has ({e.Message}).", e);
        }
        if (frames.Count == 0)
        {
            throw new IOException($"{name} holds no recorded frames to replay.");
        }
        return new TakeToReplay(folder, isFace, manifest?.take, new ReplayedTake(frames));
    }

    private static List<ReplayedFrame> CameraFrames(IFileSystem files, string folder, string title, Func<int, double> times)
    {
        var frames = new List<ReplayedFrame>();
        foreach (var record in Records(files, RecordingStream.CameraPose.FilePath(folder, title), RecordingStream.CameraPose.ContainerKey))
        {
            frames.Add(new ReplayedFrame(times(Frame(record)), ReadPose(record), null));
        }
        return frames;
    }

    private static List<ReplayedFrame> FaceFrames(IFileSystem files, string folder, string title, RecordingManifest? manifest, Func<int, double> times)
    {
        var poses = new SortedDictionary<int, RecordedPose>();
        foreach (var record in Records(files, RecordingStream.FacePose.FilePath(folder, title), RecordingStream.FacePose.ContainerKey))
        {
            poses[Frame(record)] = ReadPose(record);
        }
        if (poses.Count == 0)
        {
            throw new IOException($"{Path.GetFileName(folder)} holds no face poses to replay (its \"f-pose\" stream is missing or empty).");
        }
        var expressions = FaceUpdates(files, RecordingStream.FaceMesh.FilePath(folder, title), manifest);
        int first = manifest is { firstFrame: > 0 } m ? m.firstFrame : poses.Keys.First();
        int last = manifest is { lastFrame: > 0 } n ? n.lastFrame : poses.Keys.Last();
        var frames = new List<ReplayedFrame>();
        for (int frame = first; frame <= last; frame++)
        {
            expressions.TryGetValue(frame, out var update);
            frames.Add(new ReplayedFrame(times(frame), null, poses.TryGetValue(frame, out var pose) ? pose : null, update.BlendShapes, update.Vertices));
        }
        return frames;
    }

    /// <summary>The expression (blend shapes) or mesh of each face update, by the recorded frame it arrived in.</summary>
    private static Dictionary<int, (float[]? BlendShapes, Vector3[]? Vertices)> FaceUpdates(IFileSystem files, string path, RecordingManifest? manifest)
    {
        var byFrame = new Dictionary<int, (float[]?, Vector3[]?)>();
        if (!files.FileExists(path))
        {
            return byFrame;
        }
        var arrivals = manifest?.streams.Find(s => s.suffix == RecordingStream.FaceMesh.Suffix)?.updateFrames ?? [];
        using var document = Parse(files, path);
        bool blendShapes = document.RootElement.TryGetProperty(RecordingStream.BlendShapes.ContainerKey, out var list);
        if (!blendShapes && !document.RootElement.TryGetProperty(RecordingStream.FaceMesh.ContainerKey, out list))
        {
            throw new IOException($"{Path.GetFileName(path)} is not a face stream.");
        }
        int index = 0;
        foreach (var record in list.EnumerateArray())
        {
            if (FrameOfUpdate(arrivals, index++) is { } frame)
            {
                byFrame[frame] = blendShapes ? (Coefficients(record), null) : (null, Vertices(record));
            }
        }
        return byFrame;
    }

    private static int? FrameOfUpdate(List<UpdateFrameRun> runs, int update)
    {
        foreach (var run in runs)
        {
            if (update >= run.record && update < run.record + run.count)
            {
                return run.frame + update - run.record;
            }
        }
        return null;
    }

    private static float[] Coefficients(JsonElement record)
    {
        var coefficients = new float[Enum.GetValues<ARFaceBlendShape>().Length];
        foreach (var shape in record.GetProperty("blendShapes").EnumerateArray())
        {
            if (Enum.TryParse<ARFaceBlendShape>(shape.GetProperty("shapeKey").GetString(), ignoreCase: true, out var which))
            {
                coefficients[(int)which] = shape.GetProperty("value").GetSingle();
            }
        }
        return coefficients;
    }

    private static Vector3[] Vertices(JsonElement record) => [.. record.GetProperty("pos").EnumerateArray().Select(Vector)];

    private static Func<int, double> FrameTimes(RecordingManifest? manifest)
    {
        var runs = manifest?.frameTimes ?? [];
        return frame =>
        {
            foreach (var run in runs)
            {
                if (frame >= run.frame && frame < run.frame + run.count)
                {
                    return run.time + (frame - run.frame) * run.step;
                }
            }
            // Before the first run or after the last: on at the nearest run's step.
            return runs.Count == 0
                ? (frame - 2) * FallbackStep
                : frame < runs[0].frame
                    ? runs[0].time - (runs[0].frame - frame) * runs[0].step
                    : runs[^1].time + (frame - runs[^1].frame) * runs[^1].step;
        };
    }

    private static RecordingManifest? ReadManifest(IFileSystem files, string path)
    {
        if (!files.FileExists(path))
        {
            return null;
        }
        try
        {
            return JsonRecords.Parse(files.ReadAllBytes(path), ManifestJsonContext.Default.RecordingManifest);
        }
        catch (JsonFormatException e)
        {
            throw new IOException($"The manifest of {Path.GetFileName(Path.GetDirectoryName(path))} cannot be read: {e.Message}", e);
        }
    }

    private static IEnumerable<JsonElement> Records(IFileSystem files, string path, string key)
    {
        if (!files.FileExists(path))
        {
            throw new IOException($"{Path.GetFileName(Path.GetDirectoryName(path))} has no {Path.GetFileName(path)} to replay.");
        }
        var document = Parse(files, path);
        if (!document.RootElement.TryGetProperty(key, out var list) || list.ValueKind != JsonValueKind.Array)
        {
            document.Dispose();
            throw new IOException($"{Path.GetFileName(path)} holds no \"{key}\" list.");
        }
        // Copied out, so the document can go.
        var records = list.EnumerateArray().Select(r => r.Clone()).ToList();
        document.Dispose();
        return records;
    }

    private static JsonDocument Parse(IFileSystem files, string path)
    {
        try
        {
            return JsonDocument.Parse(files.ReadAllBytes(path));
        }
        catch (JsonException e)
        {
            throw new IOException($"{Path.GetFileName(path)} is not a complete JSON document: {e.Message}", e);
        }
    }

    private static int Frame(JsonElement record) => record.GetProperty("frame").GetInt32();

    private static RecordedPose ReadPose(JsonElement record) => new(Vector(record.GetProperty("pos")), Vector(record.GetProperty("rot")));

    private static Vector3 Vector(JsonElement v) => new(v.GetProperty("x").GetSingle(), v.GetProperty("y").GetSingle(), v.GetProperty("z").GetSingle());
}
