/*
 * Checks how folders and web addresses are handed to an external opener program, using a small
 * shell script in its place that writes down the arguments it got. A second test names a program
 * that does not exist and reads the warnings from the log.
 */
using Sparrowcap.Desktop.Hosting;
using Sparrowcap.Platform.Engine.Diagnostics;
using Sparrowcap.Testing;

namespace Sparrowcap.Tests.Desktop.Hosting;

public class XdgOpenerTests
{
    /// <summary>
    /// The flag chooses OpenFolder (true) or Open (false). Both targets hold characters a shell
    /// would act on.
    /// </summary>
    public static TheoryData<bool, string> Targets => new()
    {
        { false, "https://example.org/donate?a=1&b=$(touch pwned);c=`id`" },
        { true, "/tmp/my recordings/2026-01-02_10-00-00_cam;$(touch pwned)`id`" },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void What_is_opened_reaches_the_opener_as_one_argument_untouched_by_a_shell(bool folder, string target)
    {
        using var temp = new TempFolder();
        string received = temp.Sub("received.txt");
        // Writes the argument count, then each argument on its own line. The rename at the end
        // means the polling below cannot see a half-written file.
        string opener = temp.Write("opener.sh", $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$@\" > '{received}.part' && mv '{received}.part' '{received}'\n");
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var xdg = new XdgOpener(new DeveloperLog(), opener);

        Assert.True(folder ? xdg.OpenFolder(target) : xdg.Open(new Uri(target)));

        // The opener may still be running when the call returns, so wait up to 5 seconds (100
        // times 50 ms).
        for (int i = 0; i < 100 && !File.Exists(received); i++)
        {
            Thread.Sleep(50);
        }
        // An address arrives in its escaped form, a folder exactly as given.
        string expected = folder ? target : new Uri(target).AbsoluteUri;
        Assert.Equal(new[] { "1", expected }, File.ReadAllLines(received));
        Assert.False(File.Exists(Path.Combine(Environment.CurrentDirectory, "pwned")));
    }

    [Fact]
    public void A_missing_opener_is_logged_and_reported_as_not_opened()
    {
        var log = new DeveloperLog();
        var xdg = new XdgOpener(log, "/nonexistent/opener");
        Assert.False(xdg.Open(new Uri("https://example.org/")));
        Assert.False(xdg.OpenFolder("/tmp"));
        var lines = log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToList();
        Assert.Equal(2, lines.Count);
        Assert.StartsWith("Cannot open https://example.org/: starting /nonexistent/opener failed", lines[0], StringComparison.Ordinal);
        Assert.StartsWith("Cannot open /tmp: starting /nonexistent/opener failed", lines[1], StringComparison.Ordinal);
    }
}
