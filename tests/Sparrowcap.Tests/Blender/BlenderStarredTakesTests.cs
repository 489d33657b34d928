/*
 * Runs the starred-takes session to fill a data folder, then calls the add-on's command line with
 * --starred on it. A second Blender run opens the saved file and writes its scenes, properties and
 * markers as JSON, which is compared with the session's known values and the recording's manifest.
 * The other test points the same option at an empty folder and expects a refusal.
 */
using System.Text.Json;
using Sparrowcap.Testing;
using Sparrowcap.Tests.App;

namespace Sparrowcap.Tests.Blender;

/// <summary>
/// The starred-takes session (three takes on one slate, the second starred with a note), then the add-on's "import
/// starred takes" from the data folder: only the starred take comes in, as the scene "SLATE-TAKE" carrying its
/// take number, star, note and timecode.
/// </summary>
public sealed class BlenderStarredTakesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each theory case, so each Blender starts with an empty
    /// folder.
    /// </summary>
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Theory]
    [MemberData(nameof(Blenders.All), MemberType = typeof(Blenders))]
    public void Only_the_starred_take_is_imported_named_after_its_slate_and_take_with_its_timecode(string blender)
    {
        StarredTakesSessionTests.RunSession(temp);
        string data = temp.Sub("data");
        string starred = Path.Combine(data, StarredTakesSessionTests.Second);
        using var manifest = JsonDocument.Parse(File.ReadAllBytes(Directory.GetFiles(starred, "*_meta.json").Single()));
        // The timecode depends on when the session ran, so the expected value is read from the
        // manifest instead of being written down here.
        string timecode = manifest.RootElement.GetProperty("take").GetProperty("timecode").GetString()!;
        string blend = temp.Sub("blend") + "/takes.blend";
        string scenes = temp.Sub("blend") + "/scenes.json";

        var (exit, output) = BlenderRun.Cli(blender, ["--starred", data, "--out", blend]);
        Assert.True(exit == 0, output);
        // Reopening the file proves that the values were saved. A missing property arrives as
        // null, on which GetInt32 throws; a missing star becomes false.
        BlenderRun.Python(blender, $"""
            import bpy, json
            bpy.ops.wm.open_mainfile(filepath={BlenderRun.Quoted(blend)})
            found = [dict(name=s.name, take=s.get("sparrowcap_take_number"), slate=s.get("sparrowcap_slate"), star=bool(s.get("sparrowcap_star")),
                          note=s.get("sparrowcap_note"), timecode=s.get("sparrowcap_timecode"),
                          markers=[[m.name, m.frame] for m in s.timeline_markers]) for s in bpy.data.scenes]
            json.dump(found, open({BlenderRun.Quoted(scenes)}, "w"))
            """);

        using var document = JsonDocument.Parse(File.ReadAllText(scenes));
        var scene = Assert.Single(document.RootElement.EnumerateArray());
        // The scene's name joins slate and take number with a hyphen: "Scene 12" and 2 give "Scene
        // 12-2".
        Assert.Equal(
            ("Scene 12-2", 2, "Scene 12", true, "the one: steady pan", timecode),
            (scene.GetProperty("name").GetString(), scene.GetProperty("take").GetInt32(), scene.GetProperty("slate").GetString(), scene.GetProperty("star").GetBoolean(),
                scene.GetProperty("note").GetString(), scene.GetProperty("timecode").GetString()));
        var marker = Assert.Single(scene.GetProperty("markers").EnumerateArray());
        // Recorded frame 2, the take's first, is scene frame 2.
        Assert.Equal(("TC " + timecode, 2), (marker[0].GetString(), marker[1].GetInt32()));
    }

    [Theory]
    [MemberData(nameof(Blenders.All), MemberType = typeof(Blenders))]
    public void A_data_folder_without_starred_takes_imports_nothing_and_says_so(string blender)
    {
        Directory.CreateDirectory(temp.Sub("empty"));

        var (exit, output) = BlenderRun.Cli(blender, ["--starred", temp.Sub("empty"), "--out", temp.Sub("blend") + "/none.blend"]);

        // The refusal has an exit code of 2, like the refused imports in BlenderTakeImportTests,
        // and must not leave an empty .blend file.
        Assert.Equal(2, exit);
        Assert.Contains("holds no starred takes", output, StringComparison.Ordinal);
        Assert.False(File.Exists(temp.Sub("blend") + "/none.blend"));
    }
}
