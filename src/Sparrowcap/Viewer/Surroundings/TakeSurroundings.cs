using System.Collections;
using System.Numerics;
using Sparrowcap.Files.Index;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Rendering;
using Sparrowcap.Platform.Engine.Tasks;
using Sparrowcap.Platform.Json;
using Sparrowcap.Recording.Data;
using Sparrowcap.Recording.Markers;
using Sparrowcap.Viewer.Import;
using Sparrowcap.Viewer.Playback;

namespace Sparrowcap.Viewer.Surroundings;

/// <summary>
/// What a camera recording saw around its path, drawn where it was: the recorded point cloud, the reference markers,
/// the whole path as a faint line (the gizmo's trail draws the part already played over it), and the ground grid
/// moved to the floor the cloud shows. Everything stands as far below its recorded place as the gizmo does, so that
/// it lines up with the gizmo's path. The streams are read from the recording's folder away from the frame loop; a
/// stream that is missing or cannot be read is left out.
/// </summary>
public sealed class TakeSurroundings : Component
{
    /// <summary>The most cloud points drawn: longer clouds are drawn through an even sample.</summary>
    public const int MaxCloudPoints = 40_000;

    /// <summary>The most points of the faint path line.</summary>
    public const int MaxPathPoints = 2_000;

    public const string CloudSuffix = "_cloud.json";

    public const string AnchorSuffix = "_anchor.json";

    public static readonly Color CloudColor = new(1f, 0.86f, 0.45f, 0.85f);

    public static readonly Color PathColor = new(1f, 0.62f, 0.26f, 0.35f);

    /// <summary>The scene's ground grid, moved under the recording (to its floor when the cloud shows one).</summary>
    public Transform? groundGrid;

    /// <summary>The importer whose camera poses give the path.</summary>
    public JsonDataImporter? importer;

    /// <summary>The parent of everything drawn, at the gizmo's drop below the recorded places.</summary>
    public SceneObject? Root { get; private set; }

    /// <summary>The recorded cloud (all points) once read; empty when the recording has none.</summary>
    public IReadOnlyList<Vector3> Cloud { get; private set; } = [];

    /// <summary>The recorded markers once read.</summary>
    public IReadOnlyList<Vector3> Markers { get; private set; } = [];

    /// <summary>The floor height the cloud shows, in recorded coordinates; null when it shows none.</summary>
    public float? Floor { get; private set; }

    /// <summary>True once the streams were read (or found missing) and drawn.</summary>
    public bool IsReady { get; private set; }

    private bool started;

    protected override void Update()
    {
        // Only a camera recording has surroundings; they are read once its poses have been parsed.
        if (!started && importer?.ImportedData is CameraPoseContainer poses && FileManager.JsonPreview?.dirPath is { } folder)
        {
            started = true;
            StartTask(Build(poses, folder));
        }
    }

    private IEnumerator Build(CameraPoseContainer poses, string folder)
    {
        var files = Engine.FileSystem;
        var log = Engine.Log;
        // Reading the streams and going through a long take's poses both run away from the frame loop; the frame
        // that follows only makes the objects.
        var read = new BackgroundWork<Layout>(Engine.WorkRunner, () => Lay(Read(files, folder, log), poses.cameraPoseList));
        yield return read.Wait;
        if (read.Failure is { } failure)
        {
            Engine.Log.Warning("The viewer could not lay out the recording's surroundings; only its path is drawn", failure);
        }
        var layout = read.Result ?? Lay(new Streams([], []), poses.cameraPoseList);
        Cloud = layout.Streams.Cloud;
        Markers = layout.Streams.Markers;
        Floor = layout.Floor;
        Draw(layout);
        IsReady = true;
    }

    private sealed record Streams(List<Vector3> Cloud, List<Vector3> Markers);

    /// <summary>What is drawn, worked out from the streams and the path: the cloud's and the path's points, the ground's place.</summary>
    private sealed record Layout(Streams Streams, float? Floor, List<Vector3> CloudPoints, List<Vector3> PathPoints, Vector3? Ground);

    // Runs away from the frame loop: only files and parsing, no scene objects.
    private static Streams Read(Platform.Storage.IFileSystem files, string folder, Platform.Engine.Diagnostics.DeveloperLog log)
    {
        var cloud = ReadStream(files, folder, CloudSuffix, RecordJsonContext.Default.PointCloud, log)?.points ?? [];
        var markers = ReadStream(files, folder, AnchorSuffix, RecordJsonContext.Default.RefereceData, log)?.anchorData ?? [];
        return new Streams(cloud, markers);
    }

    private static T? ReadStream<T>(Platform.Storage.IFileSystem files, string folder, string suffix, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> type, Platform.Engine.Diagnostics.DeveloperLog log) where T : class
    {
        try
        {
            var found = files.ListFiles(folder, "*" + suffix);
            return found.Count == 0 ? null : JsonRecords.Parse(files.ReadAllBytes(found[0].FullPath), type);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or InvalidOperationException)
        {
            log.Info($"The viewer leaves out the {suffix} stream of {folder}: {e.GetType().Name}: {e.Message}");
            return null;
        }
    }

    // Runs away from the frame loop too: the poses are only read.
    private static Layout Lay(Streams streams, List<PoseData> path)
    {
        var cloud = streams.Cloud;
        float? floor = FloorHeight.Find(cloud);
        var cloudPoints = new List<Vector3>();
        int cloudStep = System.Math.Max(1, (cloud.Count + MaxCloudPoints - 1) / MaxCloudPoints);
        for (int i = 0; i < cloud.Count; i += cloudStep)
        {
            cloudPoints.Add(cloud[i]);
        }
        var pathPoints = new List<Vector3>();
        if (path.Count > 1)
        {
            int step = System.Math.Max(1, (path.Count + MaxPathPoints - 1) / MaxPathPoints);
            // A line's points are world places: they take the drop themselves.
            var drop = new Vector3(0, CameraPoseImporter.GizmoDrop, 0);
            for (int i = 0; i < path.Count; i += step)
            {
                pathPoints.Add(path[i].pos - drop);
            }
            pathPoints.Add(path[^1].pos - drop);
        }
        return new Layout(streams, floor, cloudPoints, pathPoints, path.Count > 0 ? GroundUnder(path, streams.Markers, floor) : null);
    }

    /// <summary>Under the path's middle; at the floor when the cloud shows one, else a little below everything recorded.</summary>
    private static Vector3 GroundUnder(List<PoseData> path, List<Vector3> markers, float? floor)
    {
        var (centre, _) = Screen.ViewFraming.Bounds(path.Select(p => p.pos).Concat(markers));
        float lowest = path.Min(p => p.pos.Y);
        if (markers.Count > 0)
        {
            lowest = MathF.Min(lowest, markers.Min(m => m.Y));
        }
        float ground = floor ?? lowest - 0.3f;
        return new Vector3(centre.X, ground - CameraPoseImporter.GizmoDrop, centre.Z);
    }

    private void Draw(Layout layout)
    {
        Root = Engine.CreateObject("Recorded Surroundings");
        Root.SetParent(SceneObject, worldPositionStays: false);
        Root.Transform.Position = new Vector3(0, -CameraPoseImporter.GizmoDrop, 0);
        if (layout.CloudPoints.Count > 0)
        {
            DrawCloud(layout.CloudPoints);
        }
        foreach (var marker in Markers)
        {
            DrawMarker(marker);
        }
        if (layout.PathPoints.Count > 0)
        {
            DrawPath(layout.PathPoints);
        }
        if (groundGrid is not null && layout.Ground is { } ground)
        {
            groundGrid.Position = ground;
        }
    }

    private void DrawCloud(List<Vector3> sample)
    {
        var mesh = new Mesh();
        foreach (var point in sample)
        {
            mesh.Vertices.Add(point);
            mesh.Colors.Add(CloudColor);
        }
        var points = Root!.CreateChild("Point Cloud").AddComponent<MeshRenderer>();
        points.Mesh = mesh;
        points.PointSize = 0.012f;
        points.Material = new Material("Recorded Cloud") { Unlit = true };
    }

    private void DrawMarker(Vector3 position)
    {
        var template = Engine.Resources.Load<Template>(ReferenceMarker.TemplateName);
        if (template is null)
        {
            return;
        }
        var marker = Engine.Instantiate(template, Vector3.Zero, Quaternion.Identity, Root);
        marker.Transform.LocalPosition = position;
        marker.Transform.LocalScale = ReferenceCreator.relScale;
        // In the viewer a marker is only shown: nothing taps it away.
        marker.Tag = SceneObject.Untagged;
    }

    private void DrawPath(List<Vector3> points)
    {
        var line = Root!.CreateChild("Recorded Path").AddComponent<LineRenderer>();
        line.Points.AddRange(points);
        line.Width = 0.008f;
        line.Material = new Material("Recorded Path") { Color = PathColor, Unlit = true };
    }
}
