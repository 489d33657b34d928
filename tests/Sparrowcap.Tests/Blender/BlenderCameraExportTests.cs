namespace Sparrowcap.Tests.Blender;

/// <summary>The add-on's camera exports read back into Blender, and the smoothing filters of its import.</summary>
public sealed class BlenderCameraExportTests
{
    [Fact]
    public void Each_export_read_back_reprojects_the_screen_stream_as_the_format_allows()
    {
        var (exit, output) = BlenderRun.Script("test_export_roundtrip.py");

        Assert.True(exit == 0, output);
        Assert.Contains("Ran 4 tests", output, StringComparison.Ordinal);
    }

    [Fact]
    public void Export_camera_is_in_the_file_menu_writes_every_format_this_Blender_has_and_refuses_the_others_with_the_reason()
    {
        var (exit, output) = BlenderRun.Script("test_export_operator.py");

        Assert.True(exit == 0, output);
        Assert.Contains("Ran 5 tests", output, StringComparison.Ordinal);
    }

    [Fact]
    public void The_smoothing_filters_take_off_jitter_without_lag_in_plain_python()
    {
        var (exit, output) = BlenderRun.PlainScript("test_filters.py");

        Assert.True(exit == 0, output);
        Assert.Contains("OK", output, StringComparison.Ordinal);
    }
}
