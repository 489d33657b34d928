/*
 * Calls NextFree three times with one fixed time in a real temporary folder, writing each returned
 * file before the next call, so the name has to gain _2 and then _3.
 */
using Sparrowcap.Desktop.Window;
using Sparrowcap.Testing;

namespace Sparrowcap.Tests.Desktop.Window;

public class ScreenshotFileNameTests
{
    [Fact]
    public void Names_carry_the_time_and_never_reuse_an_existing_file()
    {
        using var folder = new TempFolder();
        var now = new DateTime(2024, 5, 1, 14, 3, 9);

        // The callback answers false for any argument, so only a file on disk can push the number
        // up.
        string first = ScreenshotFileName.NextFree(folder.Path, now, _ => false);
        Assert.Equal(folder.Path + "/screenshot_2024-05-01_14-03-09.png", first);

        File.WriteAllBytes(first, [1]);
        string second = ScreenshotFileName.NextFree(folder.Path, now, _ => false);
        File.WriteAllBytes(second, [1]);

        Assert.Equal(folder.Path + "/screenshot_2024-05-01_14-03-09_2.png", second);
        Assert.Equal(folder.Path + "/screenshot_2024-05-01_14-03-09_3.png", ScreenshotFileName.NextFree(folder.Path, now, _ => false));
    }
}
