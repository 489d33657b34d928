/*
 * Records a session with the app headless while a LiveLinkReceiver collects the datagrams it
 * sends, then has livelink_driver.py feed them to the add-on in Blender and compare the result
 * with the file import of that recording. Both tests go through RecordAndDrive, which asserts what
 * either take must satisfy (nothing lost, receiver stopped, equal ranges and frames) and returns
 * the driver's facts. Each test then checks what belongs to its scene, ending with the worst
 * deviation.
 */
using System.Text.Json;
using Sparrowcap.App;
using Sparrowcap.Scenes.CameraTracker;
using Sparrowcap.Scenes.FaceMeshTracker;
using Sparrowcap.Settings.Preferences;
using Sparrowcap.Tests.LiveLink;

namespace Sparrowcap.Tests.Blender;

/// <summary>
/// A take recorded in Blender from the live link, against the file import of the recording the app made of the same
/// frames: the add-on's receiver is fed the datagrams the app sent, its timer run by a driver script.
/// </summary>
public sealed class BlenderLiveLinkTests : BlenderImportTest
{
    /// <summary>
    /// The same record command starts and ends the take, so the pair encloses the movement;
    /// RecordAndDrive requires exactly one recording to come of it.
    /// </summary>
    private const string Walk = """
        wait 2
        record
        device move 0.3 0 0.2 1.5
        device turn -40 8 0 1.5
        record
        wait 0.5
        """;

    // The user turns their head a little while the phone stays, so that the face stays in view.
    private const string Nod = """
        wait 2
        record
        device turn 8 4 0 1.5
        device turn -8 -4 0 1.5
        record
        wait 0.5
        """;

    [Theory]
    [MemberData(nameof(Blenders.All), MemberType = typeof(Blenders))]
    public void A_camera_take_recorded_in_Blender_matches_the_file_import_of_the_same_frames(string blender)
    {
        var root = RecordAndDrive(blender, CameraTrackerScene.Name, Walk, []);
        Assert.False(root.GetProperty("face").GetBoolean());
        // A worst deviation says little about a handful of values, so the driver must have
        // compared more than 1000.
        Assert.True(root.GetProperty("compared").GetInt32() > 1000);
        // Reprojection of points in front of the camera through both cameras, in pixels.
        Assert.InRange(root.GetProperty("worst").GetDouble(), 0, 0.01);
    }

    [Theory]
    [MemberData(nameof(Blenders.All), MemberType = typeof(Blenders))]
    public void A_face_take_recorded_in_Blender_keys_the_pose_and_expressions_as_the_file_import(string blender)
    {
        var root = RecordAndDrive(blender, FaceMeshTrackerScene.Name, Nod, new() { ["face-blendshapes"] = "true" });
        Assert.True(root.GetProperty("face").GetBoolean());
        // Two empty lists would be equal too, so the next assertion requires at least one frame
        // with expression keys.
        Assert.Equal(root.GetProperty("fileShapeFrames").ToString(), root.GetProperty("liveShapeFrames").ToString());
        Assert.NotEqual(0, root.GetProperty("liveShapeFrames").GetArrayLength());
        // The face's world matrix and every expression value at every frame.
        Assert.InRange(root.GetProperty("worst").GetDouble(), 0, 1e-5);
    }

    /// <summary>
    /// Holds the checks shared by both takes; a failure here is about the transport or the
    /// receiver's life cycle, while the callers judge the precision.
    /// </summary>
    private JsonElement RecordAndDrive(string blender, string scene, string script, Dictionary<string, string> developer)
    {
        // The receiver has to exist before the run, because the prepare callback hands its target
        // to the app's preferences.
        using var receiver = new LiveLinkReceiver();
        var result = Run.Run(scene, script, developer: developer, prepare: app =>
        {
            app.Engine.Preferences.SetInt(PreferenceKeys.LiveLink, 1);
            app.Engine.Preferences.SetString(PreferenceKeys.LiveLinkTarget, receiver.Target);
        });
        Assert.Equal(AppRunResult.Success, result);
        string capture = Temp.Sub("datagrams.bin");
        // Each datagram is stored after its length as a four-byte integer, so the driver can
        // restore the packet boundaries: 300 bytes of payload take 304 in the file. The block
        // closes the file before Blender opens it.
        using (var file = File.Create(capture))
        {
            foreach (var datagram in receiver.Datagrams())
            {
                file.Write(BitConverter.GetBytes(datagram.Length));
                file.Write(datagram);
            }
        }
        string recording = Assert.Single(Run.Recordings());
        string facts = Temp.Sub("facts.json");

        var (exit, output) = BlenderRun.Script(blender, "livelink_driver.py", capture, recording, facts);

        // Blender's output is the assertion message, since a Python error shows up only there.
        Assert.True(exit == 0 && File.Exists(facts), output);
        using var document = JsonDocument.Parse(File.ReadAllBytes(facts));
        var root = document.RootElement;
        var counts = root.GetProperty("counts");
        Assert.Equal(0, counts.GetProperty("dropped").GetInt32());
        Assert.Equal(0, counts.GetProperty("lost").GetInt32());
        Assert.True(root.GetProperty("threadStopped").GetBoolean(), "the receiver's thread is still running after Disconnect");
        Assert.True(root.GetProperty("stoppedOnLoad").GetBoolean(), "the receiver's thread or timer is still running after a file was loaded");
        Assert.True(root.GetProperty("stoppedOnUnregister").GetBoolean(), "the receiver's thread is still running after the add-on was disabled");
        string panel = root.GetProperty("panel").ToString();
        Assert.Contains("packets/s received", panel, StringComparison.Ordinal);
        Assert.Contains("0 dropped, 0 out of order, 0 lost", panel, StringComparison.Ordinal);
        Assert.Equal(root.GetProperty("fileRange").ToString(), root.GetProperty("liveRange").ToString());
        Assert.Equal(root.GetProperty("fileFrames").ToString(), root.GetProperty("liveFrames").ToString());
        Assert.NotEqual(0, root.GetProperty("liveFrames").GetArrayLength());
        // The document is disposed on return, so the caller needs a clone that outlives it.
        return root.Clone();
    }
}
