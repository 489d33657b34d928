/*
 * Checks that a web address is handed to an external opener program unchanged, with a script in
 * its place that records its arguments, and that a program that cannot be started gives false and
 * one warning.
 */
using Sparrowcap.Desktop.Hosting;
using Sparrowcap.Platform.Engine.Diagnostics;
using Sparrowcap.Testing;

namespace Sparrowcap.Tests.Desktop.Hosting;

public class XdgUrlOpenerTests
{
    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void The_address_reaches_the_opener_as_one_argument_untouched_by_a_shell()
    {
        using var temp = new TempFolder();
        string received = temp.Sub("received.txt");
        // The first line received is the argument count, so an address split at a space or "&"
        // would not give "1". Writing to a ".part" file and renaming it makes the result appear
        // complete.
        string opener = temp.Write("opener.sh", $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$@\" > '{received}.part' && mv '{received}.part' '{received}'\n");
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var address = new Uri("https://example.org/donate?a=1&b=$(touch pwned);c=`id`");

        Assert.True(new XdgUrlOpener(new DeveloperLog(), opener).Open(address));

        // Polls for up to 5 seconds, since the script runs as a process of its own.
        for (int i = 0; i < 100 && !File.Exists(received); i++)
        {
            Thread.Sleep(50);
        }
        Assert.Equal(new[] { "1", address.AbsoluteUri }, File.ReadAllLines(received));
        Assert.False(File.Exists(Path.Combine(Environment.CurrentDirectory, "pwned")));
    }

    [Fact]
    public void A_missing_opener_is_logged_and_reported_as_not_opened()
    {
        var log = new DeveloperLog();
        Assert.False(new XdgUrlOpener(log, "/nonexistent/opener").Open(new Uri("https://example.org/")));
        var line = Assert.Single(log.Lines, l => l.Level == LogLevel.Warning);
        Assert.StartsWith("Cannot open https://example.org/: starting /nonexistent/opener failed", line.Text, StringComparison.Ordinal);
    }
}
