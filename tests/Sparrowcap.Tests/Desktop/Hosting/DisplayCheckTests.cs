/*
 * Checks the test made for a usable X display before a window is opened. The probe of the server
 * is passed in as a function, so the cases need no real display.
 */
using Sparrowcap.Desktop.Hosting;

namespace Sparrowcap.Tests.Desktop.Hosting;

public class DisplayCheckTests
{
    [Theory]
    [InlineData(null, true, "there is no graphical display (DISPLAY is not set)")]
    [InlineData("", true, "there is no graphical display (DISPLAY is not set)")]
    [InlineData(":77", false, "no X server answers on display :77")]
    [InlineData("unix:3.0", false, "no X server answers on display unix:3.0")]
    [InlineData(":0", true, null)]
    [InlineData("remote.example:0", false, null)]
    public void A_missing_or_silent_local_display_is_reported_before_the_window_opens(string? display, bool answers, string? problem)
    {
        // Without a display name the probe's answer does not matter, and "remote.example:0" passes
        // although the probe says no, because silence counts against local displays alone.
        string? found = DisplayCheck.Problem(display, _ => answers);
        if (problem is null)
        {
            Assert.Null(found);
        }
        else
        {
            Assert.StartsWith(problem + "; run with --headless", found, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void The_display_number_is_what_gets_probed()
    {
        var probed = new List<string>();
        // From "unix:12.1" neither the host part nor the screen ".1" reaches the probe.
        DisplayCheck.Problem("unix:12.1", n => { probed.Add(n); return true; });
        Assert.Equal(new[] { "12" }, probed);
    }
}
