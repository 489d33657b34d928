/*
 * Builds small recordings in a temporary folder, imports them into Blender and checks the saved
 * file, the exit code and the messages. Tests of the command line use BlenderRun.CliApart, which
 * keeps the two output streams apart, and read the .blend back with BlenderRun.Probe. Tests of
 * operators and menus send Python through WithAddOn, or through Windowed for undo; that Python
 * writes its findings to a JSON file, and the assertions are made here. Where an import is refused
 * or fails, the test also checks that no new file or scene is left behind.
 */
using System.Text.Json;
using Sparrowcap.Testing;
using Sparrowcap.Tests.Desktop.Window;
using static Sparrowcap.Tests.Blender.BlenderAxes;

namespace Sparrowcap.Tests.Blender;

/// <summary>Takes as a user imports them: several at once, each in a scene of its own, with options; all or nothing.</summary>
public sealed class BlenderTakeImportTests : IDisposable
{
    /// <summary>
    /// Recordings are named after these times with "_cam" or "_face" added, and so are their
    /// scenes. First sorts before Second, an order the expected scene lists rely on.
    /// </summary>
    private const string First = "2026-05-01_09-04-07";
    private const string Second = "2026-05-01_09-10-00";

    /// <summary>
    /// Each theory case gets its own instance from xUnit and so its own folder; recordings of the
    /// same name from other tests or Blenders cannot meet in it.
    /// </summary>
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Each case overwrites one file of a sound recording with damaged JSON, so the import can fail
    /// for that reason alone. The message must name the file and the exact place in it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Blenders.All), MemberType = typeof(Blenders))]
    public void A_damaged_recording_exits_non_zero_with_one_message_on_stderr_and_writes_no_file(string blender)
    {
        // What is damaged, which file it is in, and what the message says about it.
        (string What, string Suffix, string Text, string Problem)[] cases =
        [
            ("a record without its frame", "cam", "{\"cameraPoseList\":[\n{\"pos\":{\"x\":0,\"y\":0,\"z\":0},\"rot\":{\"x\":0,\"y\":0,\"z\":0}}]}", "cameraPoseList[0] has no \"frame\""),
            ("a stream entry that is null", "meta", "{\"formatVersion\":1,\"streams\":[null]}", "streams[0] is null where a stream entry (an object) belongs"),
            ("a manifest that is a list", "meta", "[]", "the document is a list where an object (the manifest) belongs"),
            // Found while its mesh cache is being written, after the first update.
            ("a face update's vertex without z", "face", "{\"meshDataList\":[\n{\"pos\":[]},\n{\"pos\":[{\"x\":0,\"y\":0}]}]}", "meshDataList[1].pos[0] has no \"z\""),
        ];
        foreach (var (what, suffix, text, problem) in cases)
        {
            // The description, with hyphens for spaces, is the case's own folder, so the cases
            // share neither recording nor output. A damaged manifest uses a camera recording,
            // since only the "face" suffix asks for a face.
            string folder = suffix == "face" ? SmallRecording.Face(temp, First, under: what.Replace(' ', '-')) : SmallRecording.Camera(temp, First, under: what.Replace(' ', '-'));
            string damaged = $"{folder}/{First}_{suffix}.json";
            File.WriteAllText(damaged, text);
            string blend = temp.Sub("out") + "/" + what.Replace(' ', '-') + ".blend";

            // Apart from the combined output of the other helpers, this call shows that the
            // message went to standard error.
            var (exit, output, errors) = BlenderRun.CliApart(blender, null, [folder, "--out", blend]);

            Assert.True(exit == 2, $"{what}: exit {exit}\n{output}{errors}");
            Assert.True(errors.Contains($"sparrowcap: {damaged}: {problem}", StringComparison.Ordinal), $"{what}: the message is\n{errors}");
            // A traceback would mean that a Python exception escaped instead of being turned into
            // the one message.
            Assert.DoesNotContain("Traceback", output + errors, StringComparison.Ordinal);
            Assert.False(File.Exists(blend), $"{what}: a .blend file was written");
            // The whole temporary folder is searched, because the face case fails when part of a
            // mesh cache has already been written; that partial file has to be gone.
            Assert.Empty(Directory.GetFiles(temp.Path, "*.pc2", SearchOption.AllDirectories));
        }
    }

    [Theory]
    [MemberData(nameof(Blenders.All), MemberType = typeof(Blenders))]
    public void A_failed_import_in_the_file_menu_leaves_the_file_as_it_was(string blender)
    {
        // The second take was imported before, so the import fails once the first (a face onto the user's rig,
        // which has animation of its own) is built.
        SmallRecording.Face(temp, First);
        SmallRecording.Camera(temp, Second);
        string facts = temp.Sub("facts.json");

        // With two dollar signs only doubled braces are filled in by C#, so the Python
        // dictionaries keep their single ones. The state is taken after the first import and the
        // rig are in place, and covers what a half-finished import could change: scenes, data
        // blocks, render settings, the window's scene, the rig's keys and cache files.
        BlenderRun.WithAddOn(blender, $$"""
            import glob, json, os
            data = {{BlenderRun.Quoted(temp.Sub("data"))}}
            bpy.ops.import_scene.sparrowcap_recording(directory=os.path.join(data, "{{Second}}_cam"))
            scene = bpy.data.scenes["Scene"]
            bpy.context.window.scene = scene
            scene.render.fps, scene.frame_start, scene.frame_end = 24, 1, 100
            bpy.ops.mesh.primitive_monkey_add()
            head = bpy.context.active_object
            head.name = "Head"
            for name in ("Basis", "jawOpen"):
                head.shape_key_add(name=name)
            head.data.shape_keys.key_blocks["jawOpen"].value = 0.5
            head.data.shape_keys.key_blocks["jawOpen"].keyframe_insert("value", frame=1)
            def state():
                keys = head.data.shape_keys
                return {"scenes": sorted(s.name for s in bpy.data.scenes), "objects": sorted(o.name for o in bpy.data.objects),
                        "data": {k: len(getattr(bpy.data, k)) for k in ("cameras", "meshes", "actions", "collections", "movieclips")},
                        "settings": [scene.render.fps, scene.frame_start, scene.frame_end, scene.render.resolution_x, scene.render.resolution_y],
                        "window": bpy.context.window.scene.name,
                        "rig": sorted((c.data_path, [tuple(k.co) for k in c.keyframe_points]) for c in sparrowcap_import.compat.fcurves(keys)),
                        "caches": sorted(glob.glob(os.path.join(bpy.app.tempdir, "**", "*.pc2"), recursive=True))}
            before = state()
            try:
                result = bpy.ops.import_scene.sparrowcap_recording(directory=data, retarget="Head",
                    files=[{"name": "{{First}}_face"}, {"name": "{{Second}}_cam"}])
            except RuntimeError as e:
                # Headless, an operator's error report reaches its caller as an exception.
                result = {"CANCELLED"} if "this take is in the file already" in str(e) else {str(e)}
            json.dump({"before": before, "after": state(), "result": sorted(result)}, open({{BlenderRun.Quoted(facts)}}, "w"))
            """);

        using var document = JsonDocument.Parse(File.ReadAllText(facts));
        var root = document.RootElement;
        // An unexpected error puts its own text here in place of CANCELLED, so the failed
        // assertion shows what went wrong.
        Assert.Equal("CANCELLED", root.GetProperty("result")[0].GetString());
        // Comparing the JSON text is enough, as one function builds both states with the same key
        // order and sorted lists.
        Assert.Equal(root.GetProperty("before").ToString(), root.GetProperty("after").ToString());
        Assert.Empty(Directory.GetFiles(temp.Sub("data"), "*.pc2", SearchOption.AllDirectories));
    }

    [Theory]
    [MemberData(nameof(Blenders.All), MemberType = typeof(Blenders))]
    public void Several_takes_import_at_once_each_into_a_scene_of_its_own_and_a_second_import_replaces_only_on_request(string blender)
    {
        string first = SmallRecording.Camera(temp, First, fps: 30, frames: 10);
        string second = SmallRecording.Camera(temp, Second, fps: 60, frames: 20);
        string blend = temp.Sub("takes") + "/takes.blend";

        // Both takes go into one call, with different rates and lengths so that settings leaking
        // from one scene into the other would show.
        var (exit, output, errors) = BlenderRun.CliApart(blender, null, [first, second, "--out", blend]);

        Assert.True(exit == 0, output + errors);
        var one = BlenderRun.Probe(blender, blend, scene: $"{First}_cam");
        var two = BlenderRun.Probe(blender, blend, scene: $"{Second}_cam");
        Assert.Equal([$"{First}_cam", $"{Second}_cam"], one.GetProperty("scenes").EnumerateArray().Select(s => s.GetString()));
        // The first recorded frame is scene frame 2, so 10 frames end at 2 + 10 - 1 = 11, and the
        // 20 frames of the other take at 21.
        Assert.Equal((30, 2, 11), (one.GetProperty("fps").GetInt32(), one.GetProperty("frameStart").GetInt32(), one.GetProperty("frameEnd").GetInt32()));
        Assert.Equal((60, 2, 21), (two.GetProperty("fps").GetInt32(), two.GetProperty("frameStart").GetInt32(), two.GetProperty("frameEnd").GetInt32()));
        Assert.NotEqual(one.GetProperty("camera").GetString(), two.GetProperty("camera").GetString());
        Assert.Contains(one.GetProperty("camera").GetString(), one.GetProperty("sceneObjects").EnumerateArray().Select(o => o.GetString()));

        byte[] saved = File.ReadAllBytes(blend);
        // The saved file is both opened and named as the output, so a refusal that still saved
        // would change its bytes; they are compared below.
        var (again, _, refusal) = BlenderRun.CliApart(blender, blend, [first, "--out", blend]);
        Assert.Equal(2, again);
        Assert.Contains($"sparrowcap: {first}: this take is in the file already (scene \"{First}_cam\"); choose Replace (--replace)", refusal, StringComparison.Ordinal);
        Assert.Equal(saved, File.ReadAllBytes(blend));

        var (replaced, replaceOutput, replaceErrors) = BlenderRun.CliApart(blender, blend, [first, "--replace", "--out", blend]);
        Assert.True(replaced == 0, replaceOutput + replaceErrors);
        var after = BlenderRun.Probe(blender, blend, scene: $"{First}_cam");
        Assert.Equal(one.GetProperty("scenes").ToString(), after.GetProperty("scenes").ToString());
        // One camera for each take: a replace that left the old camera in the file would make it
        // three. The next line checks that the replaced scene holds just one object.
        Assert.Equal(2, after.GetProperty("objects").EnumerateObject().Count(o => o.Value.GetProperty("type").GetString() == "CAMERA"));
        Assert.Single(after.GetProperty("sceneObjects").EnumerateArray());
    }

    [Theory]
    [MemberData(nameof(Blenders.All), MemberType = typeof(Blenders))]
    public void The_start_frame_and_start_time_options_place_the_take_and_write_its_metadata(string blender)
    {
        string folder = SmallRecording.Camera(temp, First, fps: 30, frames: 10);
        string blend = temp.Sub("options") + "/options.blend";

        // The start frame moves the whole take: its first frame lands on 1001 and its tenth on
        // 1001 + 10 - 1 = 1010.
        var (exit, output, errors) = BlenderRun.CliApart(blender, null, [folder, "--start-frame", "1001", "--timecode", "--out", blend]);

        Assert.True(exit == 0, output + errors);
        var facts = BlenderRun.Probe(blender, blend);
        Assert.Equal((1001, 1010), (facts.GetProperty("frameStart").GetInt32(), facts.GetProperty("frameEnd").GetInt32()));
        // The keys themselves must have moved, not just the scene's range; the curve's frames are
        // doubles, hence the cast.
        Assert.Equal([.. Enumerable.Range(1001, 10).Select(f => (double)f)], Curve(facts, "sparrowcap camera", "location[0]").Frames);
        var properties = facts.GetProperty("sceneProperties");
        Assert.Equal("2026-05-01T09:04:07.500Z", properties.GetProperty("sparrowcap_start_time").GetString());
        // The last field counts frames: the half second of the start time is 0.5 * 30 = 15 at this
        // take's rate.
        Assert.Equal("09:04:07:15", properties.GetProperty("sparrowcap_timecode").GetString());
    }

    [Theory]
    [MemberData(nameof(Blenders.All), MemberType = typeof(Blenders))]
    public void A_face_take_caches_beside_the_file_by_a_relative_path_leaves_its_folder_untouched_and_verifies(string blender)
    {
        string folder = SmallRecording.Face(temp, First);
        // A second take of the same folder name, from another phone.
        string twin = SmallRecording.Face(temp, First, under: "other-phone");
        // The listing is taken before the import and sorted, since GetFiles promises no order; the
        // same list afterwards shows that no file was added to the recording or removed from it.
        string[] files = [.. Directory.GetFiles(folder).Order(StringComparer.Ordinal)];
        string blend = temp.Sub("face") + "/face.blend";

        var (exit, output, errors) = BlenderRun.CliApart(blender, null, [folder, twin, "--verify", "--out", blend]);

        Assert.True(exit == 0, output + errors);
        Assert.Contains("Verify: 6 face poses", output, StringComparison.Ordinal);
        Assert.Equal(files, Directory.GetFiles(folder).Order(StringComparer.Ordinal));
        var facts = BlenderRun.Probe(blender, blend);
        string[] caches = [.. facts.GetProperty("objects").EnumerateObject().SelectMany(o => o.Value.GetProperty("meshCaches").EnumerateArray()).Select(c => c.GetString()!)];
        // Both takes have the same folder name, so a cache named after that alone would be shared,
        // and one face would play the other's mesh. The part after "_face-" has to keep them
        // apart.
        Assert.Equal(2, caches.Distinct().Count());
        Assert.All(caches, c => Assert.StartsWith("//sparrowcap_cache/" + First + "_face-", c, StringComparison.Ordinal));
        // Blender's leading "//" stands for the folder of the .blend file. Cutting these two
        // characters leaves a relative path that can be joined to that folder.
        Assert.All(caches, c => Assert.True(File.Exists(Path.Combine(temp.Sub("face"), c[2..])), c));
        var ranges = facts.GetProperty("objects").GetProperty("Face expressions").GetProperty("propertyRanges");
        Assert.Equal(["EyeBlinkLeft", "JawOpen"], ranges.EnumerateObject().Select(r => r.Name).Order(StringComparer.Ordinal));
        // Spaces and ".0" are removed because the numbers may be written either way: "[0.0, 1.0]"
        // and "[0, 1]" both become "[0,1]".
        Assert.All(ranges.EnumerateObject(), r => Assert.Equal("[0,1]", r.Value.ToString().Replace(" ", "", StringComparison.Ordinal).Replace(".0", "", StringComparison.Ordinal)));
    }

    [Theory]
    [MemberData(nameof(Blenders.All), MemberType = typeof(Blenders))]
    public void Saving_a_new_file_moves_its_face_cache_beside_it(string blender)
    {
        string folder = SmallRecording.Face(temp, First);
        // The folder is created here, so that it exists when Blender saves into it.
        string blend = Directory.CreateDirectory(temp.Sub("saved")).FullName + "/shot.blend";
        string facts = temp.Sub("cache.json");

        // The cache path is noted before saving and read again after reopening the file, so the
        // second value is the one stored on disk. The modifier is looked up anew, as loading a
        // file invalidates earlier Python references.
        BlenderRun.WithAddOn(blender, $$"""
            import json, os
            bpy.ops.import_scene.sparrowcap_recording(directory={{BlenderRun.Quoted(folder)}})
            modifier = bpy.data.objects["Face mesh"].modifiers["Face updates"]
            unsaved = modifier.filepath
            bpy.ops.wm.save_as_mainfile(filepath={{BlenderRun.Quoted(blend)}})
            bpy.ops.wm.open_mainfile(filepath={{BlenderRun.Quoted(blend)}})
            saved = bpy.data.objects["Face mesh"].modifiers["Face updates"].filepath
            json.dump({"unsaved": unsaved, "unsavedExists": os.path.exists(unsaved), "saved": saved,
                       "savedExists": os.path.exists(bpy.path.abspath(saved))}, open({{BlenderRun.Quoted(facts)}}, "w"))
            """);

        using var document = JsonDocument.Parse(File.ReadAllText(facts));
        var root = document.RootElement;
        Assert.False(root.GetProperty("unsaved").GetString()!.StartsWith(folder, StringComparison.Ordinal), "the cache went into the recording folder");
        Assert.StartsWith("//sparrowcap_cache/", root.GetProperty("saved").GetString(), StringComparison.Ordinal);
        // The stored path is relative, so the script resolves it against the opened file before
        // testing that the cache exists.
        Assert.True(root.GetProperty("savedExists").GetBoolean(), root.ToString());
        // The old path must be gone after the save, or each newly saved file would leave a second
        // copy of its cache behind.
        Assert.False(root.GetProperty("unsavedExists").GetBoolean(), "the cache was copied, not moved");
    }

    [Theory]
    [MemberData(nameof(Blenders.All), MemberType = typeof(Blenders))]
    public void Verify_works_whatever_is_active_and_the_blend_shape_list_has_no_blank_entry(string blender)
    {
        string folder = SmallRecording.Camera(temp, First);
        string facts = temp.Sub("ui.json");

        // The shape key list is read while the mesh has only its Basis. After the import an empty
        // object unrelated to the take is made active, so Verify has to find the imported camera
        // without the help of the selection.
        string output = BlenderRun.WithAddOn(blender, $$"""
            import json
            bpy.ops.mesh.primitive_monkey_add()
            bpy.context.active_object.shape_key_add(name="Basis")
            items = [item[0] for item in sparrowcap_import._shape_key_meshes(None, bpy.context)]
            bpy.ops.import_scene.sparrowcap_recording(directory={{BlenderRun.Quoted(folder)}})
            cube = bpy.data.objects.new("Cube", None)
            bpy.context.scene.collection.objects.link(cube)
            bpy.context.view_layer.objects.active = cube
            json.dump({"items": items, "poll": bpy.ops.sparrowcap.verify.poll(), "verify": sorted(bpy.ops.sparrowcap.verify())},
                      open({{BlenderRun.Quoted(facts)}}, "w"))
            """);

        using var document = JsonDocument.Parse(File.ReadAllText(facts));
        var root = document.RootElement;
        Assert.DoesNotContain(root.GetProperty("items").EnumerateArray(), i => i.GetString() == "");
        // Blender raises an error when an operator is called while its poll is false, so the
        // script records the poll first.
        Assert.True(root.GetProperty("poll").GetBoolean());
        Assert.Equal("FINISHED", root.GetProperty("verify")[0].GetString());
        Assert.DoesNotContain("Traceback", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// The state is taken before the import, after it and after a single undo. The pushed undo step
    /// marks the point to return to, and one undo must remove both takes and give the window its
    /// former scene.
    /// </summary>
    [DisplayTheory]
    [MemberData(nameof(Blenders.All), MemberType = typeof(Blenders))]
    public void One_undo_step_takes_a_whole_import_of_several_takes_away(string blender)
    {
        SmallRecording.Camera(temp, First);
        SmallRecording.Face(temp, Second);
        string facts = temp.Sub("undo.json");

        // Undo needs Blender's window: it runs with one, on the test's display, and quits when done.
        BlenderRun.Windowed(blender, $$"""
            import json
            def state():
                return {"scenes": sorted(s.name for s in bpy.data.scenes), "objects": len(bpy.data.objects), "window": bpy.context.window.scene.name}
            before = state()
            bpy.ops.ed.undo_push(message="before the import")
            result = bpy.ops.import_scene.sparrowcap_recording(directory={{BlenderRun.Quoted(temp.Sub("data"))}},
                files=[{"name": "{{First}}_cam"}, {"name": "{{Second}}_face"}])
            imported = state()
            bpy.ops.ed.undo()
            json.dump({"result": sorted(result), "before": before, "imported": imported, "undone": state()}, open({{BlenderRun.Quoted(facts)}}, "w"))
            """);

        using var document = JsonDocument.Parse(File.ReadAllText(facts));
        var root = document.RootElement;
        Assert.Equal("FINISHED", root.GetProperty("result")[0].GetString());
        // This shows that both takes really came in; without it, an import that did nothing would
        // also leave equal states before and after the undo.
        Assert.Equal([$"{First}_cam", $"{Second}_face", "Scene"], root.GetProperty("imported").GetProperty("scenes").EnumerateArray().Select(s => s.GetString()));
        Assert.Equal(root.GetProperty("before").ToString(), root.GetProperty("undone").ToString());
    }
}
