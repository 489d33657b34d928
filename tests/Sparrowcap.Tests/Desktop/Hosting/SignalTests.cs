/*
 * Starts the built app headless with a script that records, polls the data folder until the camera
 * stream appears and grows, and has a shell issue two terminate signals. The exit code and the
 * last bytes of the stream files then show whether the recording was closed in order.
 */
using System.Diagnostics;
using Sparrowcap.Testing;

namespace Sparrowcap.Tests.Desktop.Hosting;

/// <summary>The real app asked to stop by signals while it records.</summary>
public sealed class SignalTests
{
    [Fact]
    public async Task Two_quick_terminate_signals_during_a_recording_still_let_it_close_every_stream()
    {
        using var temp = new TempFolder();
        string script = temp.Write("session.txt", "wait 0.5\nrecord\nwait 300\n");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string arg in new[] { Path.Combine(AppContext.BaseDirectory, "sparrowcap.dll"), "--headless", "--start-scene", "Camera Tracker", "--seed", "7", "--script", script, "--data-dir", temp.Sub("data"), "--config-dir", temp.Sub("config") })
        {
            start.ArgumentList.Add(arg);
        }
        start.Environment["XDG_STATE_HOME"] = temp.Sub("state");
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();

        // Once the camera stream has its first batch line, the recording is under way.
        string? camera = null;
        var waited = Stopwatch.StartNew();
        // Three things end the polling: the time limit, the app's exit, or a camera file longer
        // than 20 bytes. The path is looked up until found and then kept.
        while (waited.Elapsed < TimeSpan.FromSeconds(60) && !process.HasExited && (camera is null || new FileInfo(camera).Length <= 20))
        {
            camera ??= Directory.Exists(temp.Sub("data")) ? Directory.GetFiles(temp.Sub("data"), "*_cam.json", SearchOption.AllDirectories).FirstOrDefault() : null;
            await Task.Delay(5);
        }
        Assert.True(camera is not null, "the app never opened its camera stream: " + await stderr);
        // One shell issues both signals, 20 ms apart, so starting a second process adds no delay
        // between them.
        using (var kill = Process.Start("sh", ["-c", $"kill -TERM {process.Id}; sleep 0.02; kill -TERM {process.Id}"])!)
        {
            await kill.WaitForExitAsync();
        }
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        await process.WaitForExitAsync(timeout.Token);

        // A process ended by the signal itself would report 143 (128 + 15), which fails here.
        Assert.True(process.ExitCode is 0 or 1, $"the app ended with {process.ExitCode}: {await stderr}");
        // A stream cut off in the middle would lack the closing brace and line break.
        foreach (string stream in Directory.GetFiles(Path.GetDirectoryName(camera)!, "*.json"))
        {
            Assert.EndsWith("}\n", File.ReadAllText(stream), StringComparison.Ordinal);
        }
    }
}
