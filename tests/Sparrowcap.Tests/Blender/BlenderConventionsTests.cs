using Sparrowcap.Testing;

namespace Sparrowcap.Tests.Blender;

public sealed class BlenderConventionsTests
{
    [Fact]
    public void An_off_centre_projection_and_the_face_winding_convert_exactly_inside_Blender()
    {
        var (exit, output) = BlenderRun.Script("test_conventions.py");

        Assert.True(exit == 0, output);
        Assert.Contains("Ran 2 tests", output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_folder_that_is_not_a_recording_is_refused_with_one_clear_message()
    {
        using var temp = new TempFolder();
        string blend = temp.Sub("out") + "/none.blend";
        Directory.CreateDirectory(temp.Sub("empty"));

        var (exit, output) = BlenderRun.Cli([temp.Sub("empty"), "--out", blend]);

        Assert.Equal(2, exit);
        Assert.Contains("sparrowcap: ", output, StringComparison.Ordinal);
        Assert.Contains("holds no sparrowcap streams", output, StringComparison.Ordinal);
        Assert.DoesNotContain("Traceback", output, StringComparison.Ordinal);
        Assert.False(File.Exists(blend));
    }
}
