using System.Diagnostics;
using System.Text.Json;
using Sparrowcap.Testing;

namespace Sparrowcap.Tests.Blender;

/// <summary>
/// Debian's Blender run headless on a recording: the add-on's command-line import (with Verify) into a .blend file,
/// then the probe that reads the facts of that file back.
/// </summary>
internal static class BlenderRun
{
    private static readonly TimeSpan m_Limit = TimeSpan.FromMinutes(2);

    /// <summary>Imports <paramref name="recording"/> into <paramref name="blend"/>; the add-on's report and its output.</summary>
    public static (JsonElement Report, string Output, int ExitCode) Import(string recording, string blend, params string[] options)
    {
        string report = blend + ".report.json";
        var (exit, output) = Blender(["--factory-startup", "-P", AddOn("sparrowcap_cli.py"), "--", recording, "--out", blend, "--report", report, .. options]);
        Assert.True(File.Exists(report), $"Blender wrote no import report (exit {exit}):\n{output}");
        return (Parse(report), output, exit);
    }

    /// <summary>The facts of an imported .blend file (see blender/tests/probe.py), the face mesh evaluated at <paramref name="meshFrame"/>.</summary>
    public static JsonElement Probe(string blend, int? meshFrame = null)
    {
        string facts = blend + ".facts.json";
        string[] frame = meshFrame is { } f ? ["--mesh-frame", f.ToString(System.Globalization.CultureInfo.InvariantCulture)] : [];
        var (exit, output) = Blender([blend, "--factory-startup", "-P", AddOn("tests/probe.py"), "--", facts, .. frame]);
        Assert.True(exit == 0 && File.Exists(facts), $"The probe failed (exit {exit}):\n{output}");
        return Parse(facts);
    }

    private static string AddOn(string file) => Path.Combine(RepositoryFolder.Root(), "blender", file);

    private static JsonElement Parse(string path)
    {
        using var document = JsonDocument.Parse(File.ReadAllBytes(path));
        return document.RootElement.Clone();
    }

    private static (int ExitCode, string Output) Blender(string[] arguments)
    {
        var start = new ProcessStartInfo("blender") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("-b");
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        Process process;
        try
        {
            process = Process.Start(start) ?? throw new InvalidOperationException("Blender could not be started");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("Blender is not installed (./scripts/test installs Debian's blender when run as root): " + e.Message, e);
        }
        using var started = process;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(m_Limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"Blender did not finish within {m_Limit}");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
