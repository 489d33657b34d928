/*
 * Records a take with its movie through AppLauncher, imports it into Blender and has
 * movie_frames.py compare what each scene frame holds with the movie image shown there. The tests
 * supply a session script, a window or headless launch, and a camera configuration.
 * RecordAndImport runs the chain, asserts what holds for each take (frame rate, image count, strip
 * scale) and returns the facts and the manifest. The tests then set the limit on the deviation
 * that suits their way of recording.
 */
using System.Text.Json;
using Sparrowcap.Desktop.Hosting;
using Sparrowcap.Tests.App;
using Sparrowcap.Tests.Desktop.Media;
using Sparrowcap.Tests.Desktop.Window;

namespace Sparrowcap.Tests.Blender;

/// <summary>
/// Takes with their movie, made by the desktop app, imported into each tested Blender and checked scene frame by
/// scene frame against the frame the manifest says each movie image shows (blender/tests/movie_frames.py): a take
/// from the real window, uncapped, and a headless take turned to landscape half-way.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BlenderMovieTimingTests : BlenderImportTest
{
    /// <summary>
    /// Pass at most one option here: with two extra strings the compiler prefers the longer
    /// overload and takes them as scene and kind, which is how the face test reaches it.
    /// </summary>
    private (JsonElement Facts, JsonElement Manifest) RecordAndImport(string blender, string script, bool window, string config, string name, params string[] options) =>
        RecordAndImport(blender, script, window, config, name, "Camera Tracker", "*_cam", options);

    /// <summary>
    /// The kind is the search pattern for the recording's folder, and has to fit the scene: "*_cam"
    /// for the camera tracker, "*_face" for the face mesh. Exactly one folder may match.
    /// </summary>
    private (JsonElement Facts, JsonElement Manifest) RecordAndImport(string blender, string script, bool window, string config, string name, string scene, string kind, params string[] options)
    {
        Temp.Write("config/preferences.json", """{"int":{"recordCam":1,"default":1,"bitrate":2},"float":{},"string":{}}""");
        var developer = new Dictionary<string, string> { ["camera-configs"] = config };
        // Only a window take runs uncapped, so that its frames are not tied to the movie's rate.
        if (window)
        {
            developer["uncapped"] = "";
        }
        var launch = SessionOptions.In(Temp, script, scene) with { Headless = !window, CacheDir = Temp.Sub("cache"), DeveloperValues = developer };
        var error = new StringWriter();
        Assert.True(AppLauncher.Launch(launch, error) == 0, error.ToString());
        string recording = Assert.Single(Directory.GetDirectories(Temp.Sub("data"), kind));
        string blend = Temp.Sub(name) + "/" + name + ".blend";

        // The import report is dropped, because the checks below judge the saved .blend file
        // itself.
        var (_, output, exit) = BlenderRun.Import(blender, recording, blend, options);

        Assert.True(exit == 0, output);
        var facts = BlenderRun.Check(blender, blend, "movie_frames.py", recording);
        var movie = Manifest(recording).GetProperty("movie");
        // The scene plays the movie's images one a frame at the movie's rate, from its first scene frame on.
        Assert.Equal(movie.GetProperty("fps").GetDouble(), facts.GetProperty("fps").GetDouble(), 6);
        // The strip's length is held against the frames counted in the movie file, and on the next
        // line against the script's own image count, so all three must agree.
        Assert.Equal(MovieProbe.Of(recording + "/" + movie.GetProperty("file").GetString()).Frames, facts.GetProperty("stripFrames").GetInt32());
        Assert.Equal(facts.GetProperty("images").GetInt32(), facts.GetProperty("stripFrames").GetInt32());
        // More than nine tenths of the images must have been checked, or a small worst value would
        // prove little: of 100 images, at least 91.
        Assert.True(facts.GetProperty("checked").GetInt32() > facts.GetProperty("images").GetInt32() * 0.9, facts.ToString());
        // Filled into the render at one scale: the movie holds the screen's view centred, fitted inside.
        double[] render = [.. facts.GetProperty("render").EnumerateArray().Select(v => v.GetDouble())];
        var probe = MovieProbe.Of(recording + "/" + movie.GetProperty("file").GetString());
        // The larger ratio covers the render in both directions. A 540x960 movie in a 1920x1080
        // render gives 3.56 and 1.125, so the scale is 3.56 and the height overflows.
        double fill = Math.Max(render[0] / probe.Width, render[1] / probe.Height);
        Assert.All(facts.GetProperty("stripScale").EnumerateArray(), s => Assert.Equal(fill, s.GetDouble(), 4));
        // The facts may come without a background fit; where there is one, CROP fills the camera
        // frame in the same way as the strip's scale.
        if (facts.TryGetProperty("backgroundFit", out var fit))
        {
            Assert.Equal("CROP", fit.GetString());
        }
        return (facts, Manifest(recording));
    }

    [DisplayTheory]
    [MemberData(nameof(Blenders.All), MemberType = typeof(Blenders))]
    public void In_an_uncapped_window_take_every_scene_frame_has_the_camera_of_the_frame_its_image_shows(string blender)
    {
        var (facts, _) = RecordAndImport(blender, """
            expect-scene "Camera Tracker"
            wait 1
            press Record
            device move 0.3 0 0.2 1.5
            device turn -30 8 0 1.5
            press Record
            expect-text "Recording saved"
            """, window: true, "640x480@60", "window");

        Console.WriteLine($"Window take: {facts}");
        // The uncapped take is allowed 0.5, where the headless take below has to stay within 0.01.
        Assert.InRange(facts.GetProperty("worst").GetDouble(), 0, 0.5);
    }

    [DisplayTheory]
    [MemberData(nameof(Blenders.All), MemberType = typeof(Blenders))]
    public void In_an_uncapped_window_face_take_every_scene_frame_has_the_face_of_the_frame_its_image_shows(string blender)
    {
        var (facts, _) = RecordAndImport(blender, """
            expect-scene "Face Mesh Tracker"
            wait 1
            press Record
            wait 2
            press Record
            expect-text "Recording saved"
            """, window: true, "640x480@60", "face", "Face Mesh Tracker", "*_face");

        Assert.InRange(facts.GetProperty("worst").GetDouble(), 0, 1e-6);
    }

    [DisplayTheory]
    [MemberData(nameof(Blenders.All), MemberType = typeof(Blenders))]
    public void A_take_turned_to_landscape_half_way_is_exact_across_the_turn(string blender)
    {
        // The R key turns the screen between the two movements, so the take has camera motion on
        // both sides of the turn. The extra option has the import verify itself as well.
        var (facts, manifest) = RecordAndImport(blender, """
            expect-scene "Camera Tracker"
            wait 1
            press Record
            device turn 15 5 0 1
            key R
            wait 0.5
            device move 0.2 0 0.1 1
            press Record
            expect-text "Recording saved"
            """, window: false, "640x480@30", "turned", "--verify");

        // Both sizes must be listed in the order they occurred; this proves that the turn fell
        // inside the take, without which the limits below would test nothing special.
        Assert.Equal(
            ["portrait 540x960", "landscapeLeft 960x540"],
            manifest.GetProperty("screenSizes").EnumerateArray().Select(s => $"{s.GetProperty("orientation").GetString()} {s.GetProperty("width").GetInt32()}x{s.GetProperty("height").GetInt32()}"));
        Console.WriteLine($"Turned take: {facts}");
        Assert.InRange(facts.GetProperty("median").GetDouble(), 0, 0.01);
        Assert.InRange(facts.GetProperty("worst").GetDouble(), 0, 0.01);
    }
}
