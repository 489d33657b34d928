/*
 * Checks the add-on's conventions and its handling of odd input without recording anything in the
 * app. One test runs a Python script inside Blender; the other two build a folder by hand and pass
 * it to the command line, one expecting a refusal and the other an import with a notice. The
 * folders are temporary and go when each test ends.
 */
using Sparrowcap.Testing;

namespace Sparrowcap.Tests.Blender;

public sealed class BlenderConventionsTests
{
    [Theory]
    [MemberData(nameof(Blenders.All), MemberType = typeof(Blenders))]
    public void An_off_centre_projection_and_the_face_winding_convert_exactly_inside_Blender(string blender)
    {
        var (exit, output) = BlenderRun.Script(blender, "test_conventions.py");

        Assert.True(exit == 0, output);
        Assert.Contains("Ran 2 tests", output, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(Blenders.All), MemberType = typeof(Blenders))]
    public void A_folder_that_is_not_a_recording_is_refused_with_one_clear_message(string blender)
    {
        using var temp = new TempFolder();
        string blend = temp.Sub("out") + "/none.blend";
        // The folder exists but is empty, so the refusal is about its content and not about a
        // missing path.
        Directory.CreateDirectory(temp.Sub("empty"));

        var (exit, output) = BlenderRun.Cli(blender, [temp.Sub("empty"), "--out", blend]);

        Assert.Equal(2, exit);
        Assert.Contains("sparrowcap: ", output, StringComparison.Ordinal);
        Assert.Contains("holds no sparrowcap streams", output, StringComparison.Ordinal);
        // A reason without a Python traceback shows that the add-on reported the problem itself
        // and did not crash on it.
        Assert.DoesNotContain("Traceback", output, StringComparison.Ordinal);
        Assert.False(File.Exists(blend));
    }

    [Theory]
    [MemberData(nameof(Blenders.All), MemberType = typeof(Blenders))]
    public void A_recovered_recording_whose_screen_size_was_never_known_imports_with_the_default_lens_and_says_so(string blender)
    {
        using var temp = new TempFolder();
        const string Stamp = "2024-06-07_08-09-10";
        // One pose and one projection, both for frame 2, are all the take holds. No manifest is
        // written, so the importer has to work from the two stream files.
        const string Pose = "{\"pos\":{\"x\":0,\"y\":0,\"z\":0},\"rot\":{\"x\":0,\"y\":0,\"z\":0},\"frame\":2}";
        const string Projection = "{\"cameraProjectionMatrix\":{\"e00\":2.6,\"e01\":0,\"e02\":0,\"e03\":0,\"e10\":0,\"e11\":1.5,\"e12\":0,\"e13\":0,"
            + "\"e20\":0,\"e21\":0,\"e22\":-1.002,\"e23\":-0.06,\"e30\":0,\"e31\":0,\"e32\":-1,\"e33\":0},\"frame\":2}";
        temp.Write($"{Stamp}_cam/{Stamp}_cam.json", "{\"cameraPoseList\":[\n" + Pose + "]}");
        // Recovery closes the intrinsics with zeros where the screen size is not known.
        temp.Write($"{Stamp}_cam/{Stamp}_intrinsics.json", "{\"cameraProjection\":[\n" + Projection
            + "],\"cameraConfig\":{\"fps\":30,\"width\":1280,\"height\":720},\"resolution\":{\"screenWidth\":0,\"screenHeight\":0}}");
        string blend = temp.Sub("recovered.blend");

        var (exit, output) = BlenderRun.Cli(blender, [temp.Sub($"{Stamp}_cam"), "--out", blend]);

        // Unlike the empty folder above, a missing screen size is no failure: the run exits with
        // 0, prints the notice and still saves the file.
        Assert.True(exit == 0, output);
        Assert.DoesNotContain("Traceback", output, StringComparison.Ordinal);
        Assert.Contains("No screen size is recorded", output, StringComparison.Ordinal);
        Assert.True(File.Exists(blend));
    }
}
