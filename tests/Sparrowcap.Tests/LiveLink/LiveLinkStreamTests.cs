/*
 * Runs scripted sessions of the camera and face scenes with the link switched on, then compares
 * the datagrams that arrived with the recording files of the same run. LinkOn points the app at
 * the test's receiver before the session starts, and receiver.Datagrams() drains what arrived once
 * the run is over. Poses are compared by their float bits, so any rounding between stream and file
 * fails. The face test also runs its script twice and expects identical bytes.
 */
using Sparrowcap.App;
using Sparrowcap.Platform.Json;
using Sparrowcap.Recording.Data;
using Sparrowcap.Scenes.CameraTracker;
using Sparrowcap.Scenes.FaceMeshTracker;
using Sparrowcap.Settings.Preferences;
using Sparrowcap.Tests.Scenes.Tracking;

namespace Sparrowcap.Tests.LiveLink;

/// <summary>Headless runs of the tracking scenes sending the live link to a receiver on loopback, checked against the recordings made in the same run.</summary>
public sealed class LiveLinkStreamTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so tests share neither the run's
    /// recordings nor the receiver's port.
    /// </summary>
    private readonly TrackingSceneRun run = new();
    private readonly LiveLinkReceiver receiver = new();

    public void Dispose()
    {
        receiver.Dispose();
        run.Dispose();
    }

    /// <summary>
    /// A property rather than a field, because the lambda needs the receiver and a field
    /// initializer can't refer to another instance field.
    /// </summary>
    private Action<SparrowcapApp> LinkOn => app =>
    {
        app.Engine.Preferences.SetInt(PreferenceKeys.LiveLink, 1);
        app.Engine.Preferences.SetString(PreferenceKeys.LiveLinkTarget, receiver.Target);
    };

    [Fact]
    public void Every_camera_frame_arrives_in_order_and_carries_the_recorded_pose_bit_for_bit()
    {
        // The double tap places the marker before recording starts. Seventeen seconds at 60 frames
        // a second is about 1020 frames, which leaves a little room above the 1000 demanded below.
        const string Session = """
            wait 3
            doubletap 0.35 0.42
            wait 1
            record
            wait 17
            record
            expect-text "Recording saved"
            wait 0.5
            """;

        var result = run.Run(CameraTrackerScene.Name, Session, developer: new() { ["camera-configs"] = "640x480@60" }, prepare: LinkOn);

        Assert.Equal(AppRunResult.Success, result);
        var datagrams = receiver.Datagrams().Select(d => new LiveLinkDatagram(d)).ToList();
        Assert.All(datagrams, d => Assert.True(d.HasMagic && d.Version == 1 && d.Length <= 1200, $"datagram {d.Sequence} of kind {d.Kind}, {d.Length} bytes"));
        // One sequence over every datagram sent: none lost, none out of order.
        Assert.Equal(Enumerable.Range(0, datagrams.Count).Select(i => (uint)i), datagrams.Select(d => d.Sequence));
        var frames = datagrams.Where(d => d.Kind == 2).ToList();
        // One camera packet per engine frame, from the scene's first.
        Assert.Equal(Enumerable.Range((int)frames[0].Frame, frames.Count).Select(f => (uint)f), frames.Select(f => f.Frame));
        Assert.Contains(datagrams, d => d.Kind == 1);

        // Zero marks a frame outside the recording, so this keeps the frames that should have a
        // pose on file.
        var recorded = frames.Where(f => f.RecordedFrame > 0).ToList();
        var poses = JsonRecords.Parse(File.ReadAllBytes(TrackingSceneRun.Streams(Assert.Single(run.Recordings()))["cam"]), RecordJsonContext.Default.CameraPoseContainer).cameraPoseList;
        Assert.True(poses.Count >= 1000, $"{poses.Count} frames recorded");
        // Comparing the whole frame lists also proves that they are equally long, which the
        // indexing in the loop below relies on.
        Assert.Equal(poses.Select(p => p.frame), recorded.Select(f => f.RecordedFrame));
        for (int i = 0; i < poses.Count; i++)
        {
            Assert.Equal(Bits(poses[i].pos), Bits(recorded[i].CameraPosition));
            Assert.Equal(Bits(poses[i].rot), Bits(recorded[i].CameraRotation));
            Assert.True(recorded[i].Recording);
        }
        // The rate is a fraction, and 60 over 1 matches the 640x480@60 camera asked for above.
        Assert.All(recorded, f => Assert.Equal((60u, 1u), f.Rate));
        Assert.Equal(Path.GetFileName(run.Recordings()[0]), recorded[0].TakeName);
        Assert.All(frames.Where(f => !f.Recording), f => Assert.Null(f.TakeName));
        // Frames before and after the recording go out too.
        Assert.Contains(frames, f => f.RecordedFrame == 0 && f.Frame < recorded[0].Frame);
        Assert.Contains(frames, f => f.RecordedFrame == 0 && f.Frame > recorded[^1].Frame);
        // The marker placed before the recording: sent once it was placed, where the recording's markers have it.
        var markers = datagrams.Where(d => d.Kind == 5).ToList();
        var anchors = JsonRecords.Parse(File.ReadAllBytes(TrackingSceneRun.Streams(run.Recordings()[0])["anchor"]), RecordJsonContext.Default.RefereceData).anchorData;
        var placed = Assert.Single(anchors);
        // The first marker packet goes out before the tap and is empty; the last one holds the
        // placed marker.
        Assert.Equal(0, markers[0].MarkerCount);
        Assert.Equal(1, markers[^1].MarkerCount);
        Assert.Equal(Bits(placed), Bits(markers[^1].Marker(0)));
        // Device time is the engine's fixed step.
        Assert.Equal(1.0 / 60, frames[^1].Time - frames[^2].Time, 1e-6);
    }

    /// <summary>
    /// Compares floats by representation: 0 and -0 differ here although they are equal as numbers,
    /// and no tolerance hides a lost bit.
    /// </summary>
    private static (int, int, int) Bits(System.Numerics.Vector3 v) => (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));

    [Fact]
    public void The_face_scene_sends_the_face_its_coefficients_and_mesh_and_repeats_byte_for_byte()
    {
        const string Session = """
            wait 1
            record
            wait 2
            record
            wait 0.5
            """;
        var developer = new Dictionary<string, string> { ["face-blendshapes"] = "true" };

        Assert.Equal(AppRunResult.Success, run.Run(FaceMeshTrackerScene.Name, Session, developer: developer, prepare: LinkOn));
        // This empties the queue, so the next call returns the second run's datagrams alone.
        var first = receiver.Datagrams();
        // The second run gets its own run object but keeps the same receiver. The hello packet
        // carries the control port, which follows from the target's port, so a new port would
        // change its bytes.
        using (var again = new TrackingSceneRun())
        {
            Assert.Equal(AppRunResult.Success, again.Run(FaceMeshTrackerScene.Name, Session, developer: developer, prepare: LinkOn));
        }
        var second = receiver.Datagrams();

        // Equal counts come first, since the loop indexes both lists by the length of the first.
        Assert.Equal(first.Count, second.Count);
        // The take name is the recording folder's, which carries the (fixed) wall clock: the same in both runs.
        for (int i = 0; i < first.Count; i++)
        {
            Assert.True(first[i].AsSpan().SequenceEqual(second[i]), $"datagram {i} differs between two runs of the same script: {Convert.ToHexString(first[i])} {Convert.ToHexString(second[i])}");
        }

        var datagrams = first.Select(d => new LiveLinkDatagram(d)).ToList();
        Assert.All(datagrams, d => Assert.True(d.Length <= 1200));
        var hello = datagrams.First(d => d.Kind == 1).Hello;
        Assert.Equal(2, hello.Scene);
        Assert.Equal(52, hello.BlendShapes.Count);
        // This must hold before IndexOf below: for a missing name it gives -1, and Coefficient(-1)
        // would quietly read offset 64, the last float of the face rotation.
        Assert.Contains("JawOpen", hello.BlendShapes);
        Assert.Contains("space=left-handed", hello.Conventions, StringComparison.Ordinal);

        var faces = datagrams.Where(d => d.Kind == 3).ToList();
        var tracked = faces.Where(f => f.FaceTracked).ToList();
        Assert.NotEmpty(tracked);
        Assert.All(tracked, f => Assert.Equal(52, f.CoefficientCount));
        int jaw = hello.BlendShapes.IndexOf("JawOpen");
        Assert.Contains(tracked, f => f.Coefficient(jaw) > 0);

        // The face pose of every recorded frame is the f-pose record of that frame.
        string recording = Assert.Single(run.Recordings());
        var facePoses = JsonRecords.Parse(File.ReadAllBytes(TrackingSceneRun.Streams(recording)["f-pose"]), RecordJsonContext.Default.FacePoseContainer).facePoseList;
        Assert.NotEmpty(facePoses);
        // ToDictionary throws on a repeated key, so this also proves that no recorded frame was
        // sent twice.
        var byFrame = faces.Where(f => f.RecordedFrame > 0).ToDictionary(f => f.RecordedFrame);
        // The loop goes over the records on file: each must have its packet or the lookup throws,
        // while a packet without a pose record is allowed.
        foreach (var pose in facePoses)
        {
            Assert.Equal(Bits(pose.pos), Bits(byFrame[pose.frame].FacePosition));
            Assert.Equal(Bits(pose.rot), Bits(byFrame[pose.frame].FaceRotation));
        }

        // Meshes: at most five a second, each whole from its parts.
        var meshes = datagrams.Where(d => d.Kind == 4).GroupBy(d => d.MeshPart.Update).ToList();
        Assert.NotEmpty(meshes);
        foreach (var mesh in meshes)
        {
            var parts = mesh.OrderBy(p => p.MeshPart.Part).ToList();
            // Together these checks mean that no part is missing or doubled: a mesh of 200
            // vertices sent as 96, 96 and 8 needs parts 0, 1 and 2, each saying that there are
            // three.
            Assert.Equal(parts[0].MeshPart.Parts, parts.Count);
            Assert.Equal(parts[0].MeshPart.Vertices, parts.Sum(p => p.MeshPart.Count));
            Assert.Equal(Enumerable.Range(0, parts.Count), parts.Select(p => p.MeshPart.Part));
        }
        var meshTimes = meshes.Select(m => m.First().Time).ToList();
        // Each mesh is paired with the next, and five a second means at least 0.2 s between them;
        // the 1e-9 absorbs rounding in the times. A single mesh makes no pair and passes.
        Assert.All(meshTimes.Zip(meshTimes.Skip(1)), pair => Assert.True(pair.Second - pair.First >= 0.2 - 1e-9, $"meshes {pair.First} and {pair.Second} s"));
    }
}
