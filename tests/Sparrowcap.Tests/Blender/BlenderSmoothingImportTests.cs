/*
 * Runs the add-on's own smoothing tests inside each tested Blender and passes or fails with them.
 */
namespace Sparrowcap.Tests.Blender;

/// <summary>Smoothing on import, channel group by channel group, inside Blender.</summary>
public sealed class BlenderSmoothingImportTests
{
    [Theory]
    [MemberData(nameof(Blenders.All), MemberType = typeof(Blenders))]
    public void Each_group_smooths_only_its_own_keys_and_off_keys_the_recording_as_it_is(string blender)
    {
        var (exit, output) = BlenderRun.Script(blender, "test_smoothing_import.py");

        Assert.True(exit == 0, output);
        // An exit code of 0 does not show how many tests ran, so the count must follow the
        // script's.
        Assert.Contains("Ran 4 tests", output, StringComparison.Ordinal);
    }
}
