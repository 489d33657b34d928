/*
 * Runs two Python test scripts inside Blender and turns their outcome into xUnit results. The
 * detailed checks are made by the scripts; here only the exit code and the printed number of tests
 * are judged.
 */
namespace Sparrowcap.Tests.Blender;

/// <summary>The add-on's camera exports, read back into Blender.</summary>
public sealed class BlenderCameraExportTests
{
    [Theory]
    [MemberData(nameof(Blenders.All), MemberType = typeof(Blenders))]
    public void Each_export_read_back_reprojects_the_screen_stream_as_the_format_allows(string blender)
    {
        var (exit, output) = BlenderRun.Script(blender, "test_export_roundtrip.py");

        Assert.True(exit == 0, output);
        // A script that collected fewer tests could still exit with 0, so the count is pinned and
        // must change along with the script.
        Assert.Contains("Ran 4 tests", output, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(Blenders.All), MemberType = typeof(Blenders))]
    public void Export_camera_is_in_the_file_menu_writes_every_format_this_Blender_has_and_refuses_the_others_with_the_reason(string blender)
    {
        var (exit, output) = BlenderRun.Script(blender, "test_export_operator.py");

        Assert.True(exit == 0, output);
        Assert.Contains("Ran 7 tests", output, StringComparison.Ordinal);
    }
}
