/*
 * Records face sessions with the app, imports them into Blender and compares the mesh, the
 * expression curves and the face cache with the recorded streams. A face record does not carry the
 * scene frame it belongs to in a form used here, so UpdateFrame looks it up in the manifest, and
 * the tests use that frame to pick where to sample the mesh and where keys should lie. The last
 * test compares two imports of the same take with each other, one reading the stream alone and one
 * through worker processes.
 */
using Sparrowcap.App;
using Sparrowcap.Scenes.FaceMeshTracker;
using static Sparrowcap.Tests.Blender.BlenderAxes;

namespace Sparrowcap.Tests.Blender;

/// <summary>Face recordings made by the app, imported by the Blender add-on and read back from the saved .blend file.</summary>
public sealed class BlenderFaceImportTests : BlenderImportTest
{
    private const string Session = """
        wait 1
        press Record
        wait 2
        press Record
        wait 0.5
        """;

    [Theory]
    [MemberData(nameof(Blenders.All), MemberType = typeof(Blenders))]
    public void The_face_mesh_keeps_its_geometry_faces_out_and_plays_every_update_back(string blender)
    {
        Assert.Equal(AppRunResult.Success, Run.Run(FaceMeshTrackerScene.Name, Session));
        string recording = Assert.Single(Run.Recordings());
        var geometry = Stream(recording, "face_mesh", "meshGeometry")[0];
        var updates = Stream(recording, "face", "meshDataList");
        // An update in the middle of the recording, and the frame it arrived in.
        int chosen = updates.GetArrayLength() / 2;
        int frame = UpdateFrame(recording, "face", chosen);
        string blend = Temp.Sub("face") + "/face.blend";

        var (_, output, exit) = BlenderRun.Import(blender, recording, blend);
        // The mesh is sampled at the frame the chosen update arrived in; at another frame Blender
        // could show a different update and the positions would not match.
        var facts = BlenderRun.Probe(blender, blend, meshFrame: frame);

        Assert.True(exit == 0, output);
        var mesh = facts.GetProperty("objects").GetProperty("Face mesh");
        Assert.Equal(geometry.GetProperty("pos").GetArrayLength(), mesh.GetProperty("vertices").GetInt32());
        // Three indices make a triangle, so 6 indices stand for 2 triangles.
        Assert.Equal(geometry.GetProperty("indices").GetArrayLength() / 3, mesh.GetProperty("triangles").GetInt32());
        Assert.Equal(1, mesh.GetProperty("uvLayers").GetInt32());
        // Swapping y and z mirrors the mesh, which turns its faces inside out unless their vertex
        // order is reversed too. At least 95% must face outwards.
        Assert.InRange(mesh.GetProperty("facingOut").GetDouble(), 0.95, 1.0);
        Assert.Equal("Face", mesh.GetProperty("parent").GetString());
        // Flattens the update to x, z, y for one vertex after another. The comparison goes by
        // index, so the imported mesh has to keep the recorded vertex order.
        double[] expected = [.. updates[chosen].GetProperty("pos").EnumerateArray().SelectMany(Position)];
        Near(expected, Numbers(facts.GetProperty("meshAtFrame").GetProperty("co")), 1e-5, $"face mesh at frame {frame}");
        var poses = Stream(recording, "f-pose", "facePoseList");
        Assert.Equal(poses.GetArrayLength(), Curve(facts, "Face", "location[0]").Frames.Length);
    }

    [Theory]
    [MemberData(nameof(Blenders.All), MemberType = typeof(Blenders))]
    public void Blend_shapes_become_52_animated_properties_with_the_recorded_values(string blender)
    {
        var developer = new Dictionary<string, string> { ["face-blendshapes"] = "true" };
        Assert.Equal(AppRunResult.Success, Run.Run(FaceMeshTrackerScene.Name, Session, developer: developer));
        string recording = Assert.Single(Run.Recordings());
        var records = Stream(recording, "face", "blendShapeData");
        // A head of the user's own whose shape keys share two of the recorded names, and one of its own.
        string head = Temp.Sub("head.blend");
        BlenderRun.Python(blender, $"""
            import bpy
            bpy.ops.mesh.primitive_monkey_add()
            head = bpy.context.active_object
            head.name = "Head"
            for name in ("Basis", "jawOpen", "eyeBlinkLeft", "snarl"):
                head.shape_key_add(name=name)
            bpy.ops.wm.save_as_mainfile(filepath={BlenderRun.Quoted(head)})
            """);
        string blend = Temp.Sub("shapes") + "/shapes.blend";

        var (report, output, exit) = BlenderRun.ImportInto(blender, head, recording, blend, "--retarget", "Head");
        var facts = BlenderRun.Probe(blender, blend);

        Assert.True(exit == 0, output);
        var names = records[0].GetProperty("blendShapes").EnumerateArray().Select(s => s.GetProperty("shapeKey").GetString()!).ToArray();
        Assert.Equal(52, names.Length);
        // Only the recorded names are sorted, so this also relies on the probe listing the
        // properties in ordinal order.
        Assert.Equal(names.Order(StringComparer.Ordinal), facts.GetProperty("objects").GetProperty("Face expressions").GetProperty("properties").EnumerateArray().Select(p => p.GetString()!));
        // One key is expected per record, at the frame the manifest gives for it, and not one per
        // scene frame.
        double[] frames = [.. Enumerable.Range(0, records.GetArrayLength()).Select(i => (double)UpdateFrame(recording, "face", i))];
        for (int k = 0; k < names.Length; k++)
        {
            // The channel is the property's data path followed by an array index, such as
            // ["JawOpen"][0].
            var (keyFrames, values) = Curve(facts, "Face expressions", $"[\"{names[k]}\"][0]");
            Near(frames, keyFrames, 1e-6, $"{names[k]} frames");
            // Shape k is read by position in each record, which relies on the records listing
            // their shapes in the same order as the first one; names[k] comes from there.
            Near([.. records.EnumerateArray().Select(r => r.GetProperty("blendShapes")[k].GetProperty("value").GetDouble())], values, 1e-6, names[k]);
        }
        var headKeys = facts.GetProperty("objects").GetProperty("Head").GetProperty("shapeKeyCurves");
        // The list must match exactly: Basis and snarl have no recorded counterpart, so a curve on
        // either would fail here.
        Assert.Equal(["key_blocks[\"eyeBlinkLeft\"].value[0]", "key_blocks[\"jawOpen\"].value[0]"], headKeys.EnumerateObject().Select(c => c.Name).Order(StringComparer.Ordinal));
        foreach (string name in new[] { "jawOpen", "eyeBlinkLeft" })
        {
            // The recording spells the names as the tracking service does ("JawOpen"); the rig its own way.
            string recorded = names.Single(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));
            var curve = headKeys.GetProperty($"key_blocks[\"{name}\"].value[0]");
            // The head is compared with the Face expressions curve, which the loop above has
            // already matched to the recording.
            Near(Numbers(facts.GetProperty("objects").GetProperty("Face expressions").GetProperty("curves").GetProperty($"[\"{recorded}\"][0]").GetProperty("values")), Numbers(curve.GetProperty("values")), 1e-6, "Head " + name);
        }
        Assert.Contains(report.GetProperty("messages").EnumerateArray(), m => m.GetString() == "Retargeted 2 of 52 blend shapes onto Head's shape keys");
    }

    /// <summary>
    /// The script wraps face_samples.read to note what it yields: None when the import reads the
    /// stream alone, samples when workers did it. A threshold of 1 &lt;&lt; 62 bytes is beyond the
    /// size of the stream and keeps the workers out; 0 lets them start. Checking the yielded values
    /// matters, because without it two imports that both read alone would agree and prove nothing.
    /// The cache bytes and the face counts must then be equal.
    /// </summary>
    [Theory]
    [MemberData(nameof(Blenders.All), MemberType = typeof(Blenders))]
    public void A_face_stream_read_by_worker_processes_makes_the_cache_the_import_makes_alone(string blender)
    {
        Assert.Equal(AppRunResult.Success, Run.Run(FaceMeshTrackerScene.Name, Session));
        string recording = Assert.Single(Run.Recordings());
        // The workers start on long streams only: here on any, through this Blender's own Python.
        BlenderRun.WithAddOn(blender, $$"""
            import contextlib
            from sparrowcap_import import face_samples, takes
            read = face_samples.read
            yielded = []

            @contextlib.contextmanager
            def watched(*arguments, **options):
                with read(*arguments, **options) as samples:
                    yielded.append(samples)
                    yield samples

            face_samples.read = watched

            def cache(min_bytes, folder):
                face_samples.MIN_BYTES = min_bytes
                bpy.ops.wm.read_homefile(use_factory_startup=True)
                report = takes.import_takes(bpy.context, [{{BlenderRun.Quoted(recording)}}], takes.ImportOptions(blend_path=folder + "/take.blend"))[0]
                with open(report.objects["face cache"], "rb") as f:
                    return f.read(), report.recording.counts("face")

            alone = cache(1 << 62, {{BlenderRun.Quoted(Temp.Sub("alone"))}})
            assert yielded == [None], yielded
            parallel = cache(0, {{BlenderRun.Quoted(Temp.Sub("parallel"))}})
            assert yielded[1] is not None, "the workers did not read the stream"
            assert parallel == alone, (len(parallel[0]), len(alone[0]), parallel[1], alone[1])
            """);
    }

    /// <summary>The recorded frame the manifest places a face stream's record in.</summary>
    private static int UpdateFrame(string recording, string suffix, int record)
    {
        var manifest = Manifest(recording);
        // Single throws if the manifest lists no stream with this suffix, or more than one.
        var stream = manifest.GetProperty("streams").EnumerateArray().Single(s => s.GetProperty("suffix").GetString() == suffix);
        foreach (var run in stream.GetProperty("updateFrames").EnumerateArray())
        {
            int from = run.GetProperty("record").GetInt32();
            // A run covers count records from its first, end excluded, and their frames rise in
            // step. With record 10, frame 14 and count 5, it covers records 10 to 14, and record
            // 12 falls in frame 14 + 12 - 10 = 16.
            if (record >= from && record < from + run.GetProperty("count").GetInt32())
            {
                return run.GetProperty("frame").GetInt32() + record - from;
            }
        }
        // A record outside the runs stops the test here, so that a gap in the manifest is not
        // mistaken for a wrong keyframe.
        throw new InvalidOperationException($"The manifest places no record {record} of the {suffix} stream");
    }
}
