/*
 * Records a short camera take with the app, hands it to the Blender add-on's command line and
 * checks the exit code, the printed output and the files left behind. Record makes the take that
 * each test starts from. One test follows a smoothed import into its report, CSV and JSX; the
 * other two cover failures on either side of saving: a refused export leaves the .blend file in
 * place, a refused option leaves none. The tests repeat for each Blender that Blenders.All
 * supplies.
 */
using Sparrowcap.App;
using Sparrowcap.Scenes.CameraTracker;

namespace Sparrowcap.Tests.Blender;

/// <summary>A take recorded by the app, imported on the command line with smoothing and exported with --export.</summary>
public sealed class BlenderCameraExportCliTests : BlenderImportTest
{
    // The CSV export's columns, as README documents them.
    private const string Columns = "frame,time,x,y,z,qw,qx,qy,qz,euler_order,euler_x,euler_y,euler_z,focal_mm,sensor_mm,sensor_fit,"
        + "focal_px,fov_x,fov_y,shift_x,shift_y,principal_x,principal_y,width,height,clip_start,clip_end";

    [Theory]
    [MemberData(nameof(Blenders.All), MemberType = typeof(Blenders))]
    public void A_smoothed_import_exports_its_camera_and_records_how_it_was_smoothed(string blender)
    {
        string recording = Record();
        string folder = Temp.Sub("out");
        string blend = folder + "/take.blend";

        // Only two channel groups are named, so the other three can be checked to stay OFF. The
        // report spells the options differently: camera-position=one-euro comes back as
        // camera_position with the filter ONE_EURO.
        var (report, output, exit) = BlenderRun.Import(blender, recording, blend, "--smooth", "camera-position=one-euro", "--smooth", "markers=savitzky-golay",
            "--sg-window", "0.2", "--export", "csv", folder + "/camera.csv", "--export", "jsx", folder + "/camera.jsx");

        Assert.True(exit == 0, output);
        var smoothing = report.GetProperty("smoothing");
        Assert.Equal("ONE_EURO", smoothing.GetProperty("camera_position").GetProperty("filter").GetString());
        // Compared without a tolerance: a window that had passed through single precision would
        // read about 0.200000003 and fail.
        Assert.Equal(0.2, smoothing.GetProperty("markers").GetProperty("window").GetDouble());
        foreach (string off in new[] { "camera_rotation", "face_pose", "blend_shapes" })
        {
            Assert.Equal("OFF", smoothing.GetProperty(off).GetProperty("filter").GetString());
        }
        Assert.Contains("Smoothed on import: camera position", output, StringComparison.Ordinal);
        string[] rows = File.ReadAllLines(folder + "/camera.csv");
        Assert.Equal(Columns, rows[0]);
        // Both ends of the range count, hence the 1: frames 1 to 90 make 90 rows. The header is
        // taken off the row count below.
        int frames = report.GetProperty("frameEnd").GetInt32() - report.GetProperty("frameStart").GetInt32() + 1;
        Assert.Equal(frames, rows.Length - 1);
        // The last frame's position (which the smoothing keeps to within a millimetre), in Blender's axes.
        var last = Stream(recording, "cam", "cameraPoseList").EnumerateArray().Last().GetProperty("pos");
        // Fields 2, 3 and 4 are x, y and z, after frame and time; the range leaves its end, 5,
        // out. The invariant culture keeps the decimal point readable on a machine whose locale
        // uses a comma.
        double[] position = [.. rows[^1].Split(',')[2..5].Select(v => double.Parse(v, System.Globalization.CultureInfo.InvariantCulture))];
        Assert.Equal(last.GetProperty("x").GetDouble(), position[0], 0.001);
        // Recorded z is compared with the exported y, and recorded y with the exported z, because
        // the two systems have different up axes.
        Assert.Equal(last.GetProperty("z").GetDouble(), position[1], 0.001);
        Assert.Equal(last.GetProperty("y").GetDouble(), position[2], 0.001);
        Assert.Contains("\"zooms\":[", File.ReadAllText(folder + "/camera.jsx"), StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(Blenders.All), MemberType = typeof(Blenders))]
    public void An_export_that_cannot_be_written_fails_the_run_with_the_reason_after_the_file_is_saved(string blender)
    {
        string recording = Record();
        string folder = Temp.Sub("refused");
        string blend = folder + "/take.blend";

        // Nothing here creates the "missing" folder, so the CSV file has nowhere to go.
        var (_, output, exit) = BlenderRun.Import(blender, recording, blend, "--export", "csv", folder + "/missing/camera.csv");

        Assert.Equal(2, exit);
        Assert.Contains("does not exist", output, StringComparison.Ordinal);
        Assert.DoesNotContain("Traceback", output, StringComparison.Ordinal);
        Assert.True(File.Exists(blend));
    }

    [Theory]
    [MemberData(nameof(Blenders.All), MemberType = typeof(Blenders))]
    public void An_unknown_smoothing_group_is_refused_before_anything_is_imported(string blender)
    {
        string recording = Record();
        string blend = Temp.Sub("bad") + "/take.blend";

        var (exit, output) = BlenderRun.Cli(blender, [recording, "--out", blend, "--smooth", "lens=one-euro"]);

        // The failed export above exits with 2 as well, so the message and the absent .blend file
        // are what show that this refusal came before the import.
        Assert.Equal(2, exit);
        Assert.Contains("unknown channel group lens", output, StringComparison.Ordinal);
        Assert.False(File.Exists(blend));
    }

    private string Record()
    {
        // The double tap places a marker before the recording starts, and the device moves between
        // the two Record presses, so the take has a camera path to smooth and export.
        var result = Run.Run(CameraTrackerScene.Name, "wait 2\ndoubletap 0.4 0.45\nwait 0.5\npress Record\ndevice move 0.2 0 0.1 1\npress Record\nwait 1\n");
        Assert.Equal(AppRunResult.Success, result);
        return Assert.Single(Run.Recordings());
    }
}
