using System.Diagnostics;
using System.Text.Json;
using Sparrowcap.Testing;

namespace Sparrowcap.Tests.Blender;

/// <summary>
/// One of the tested Blenders (see <see cref="Blenders"/>) run headless on a recording: the add-on's command-line
/// import (with Verify) into a .blend file, then the probe that reads the facts of that file back.
/// </summary>
internal static class BlenderRun
{
    private static readonly TimeSpan m_Limit = TimeSpan.FromMinutes(2);

    /// <summary>Imports <paramref name="recording"/> into <paramref name="blend"/>; the add-on's report and its output.</summary>
    public static (JsonElement Report, string Output, int ExitCode) Import(string blender, string recording, string blend, params string[] options) =>
        ImportInto(blender, null, recording, blend, options);

    /// <summary>Opens <paramref name="opened"/> (a new scene when null) and imports <paramref name="recording"/> into it, saved as <paramref name="blend"/>.</summary>
    public static (JsonElement Report, string Output, int ExitCode) ImportInto(string blender, string? opened, string recording, string blend, params string[] options)
    {
        string report = blend + ".report.json";
        string[] file = opened is null ? [] : [opened];
        var (exit, output) = Blender(blender, [.. file, "--factory-startup", "-P", AddOn("sparrowcap_cli.py"), "--", recording, "--out", blend, "--report", report, .. options]);
        Assert.True(File.Exists(report), $"Blender wrote no import report (exit {exit}):\n{output}");
        return (Parse(report), output, exit);
    }

    /// <summary>The facts of an imported .blend file (see blender/tests/probe.py) for its current scene or <paramref name="scene"/>, the face mesh evaluated at <paramref name="meshFrame"/>.</summary>
    public static JsonElement Probe(string blender, string blend, int? meshFrame = null, string? scene = null)
    {
        string facts = blend + ".facts.json";
        string[] frame = meshFrame is { } f ? ["--mesh-frame", f.ToString(System.Globalization.CultureInfo.InvariantCulture)] : [];
        string[] chosen = scene is null ? [] : ["--scene", scene];
        var (exit, output) = Blender(blender, [blend, "--factory-startup", "-P", AddOn("tests/probe.py"), "--", facts, .. frame, .. chosen]);
        Assert.True(exit == 0 && File.Exists(facts), $"The probe failed (exit {exit}):\n{output}");
        return Parse(facts);
    }

    /// <summary>The facts a test script of blender/tests writes about an imported .blend file (its last argument is the file it writes).</summary>
    public static JsonElement Check(string blender, string blend, string script, params string[] arguments)
    {
        string facts = blend + "." + Path.GetFileNameWithoutExtension(script) + ".json";
        var (exit, output) = Blender(blender, [blend, "--factory-startup", "--python-exit-code", "1", "-P", AddOn("tests/" + script), "--", .. arguments, facts]);
        Assert.True(exit == 0 && File.Exists(facts), $"{script} failed (exit {exit}):\n{output}");
        return Parse(facts);
    }

    /// <summary>The add-on's command-line form with <paramref name="arguments"/> (those after "--").</summary>
    public static (int ExitCode, string Output) Cli(string blender, string[] arguments) =>
        Blender(blender, ["--factory-startup", "-P", AddOn("sparrowcap_cli.py"), "--", .. arguments]);

    /// <summary>Runs Python <paramref name="code"/> in Blender (failing the test when it fails).</summary>
    public static void Python(string blender, string code)
    {
        var (exit, output) = Blender(blender, ["--factory-startup", "--python-exit-code", "1", "--python-expr", code]);
        Assert.True(exit == 0, output);
    }

    /// <summary>A Python string literal of <paramref name="text"/>.</summary>
    public static string Quoted(string text) => "'" + text.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("'", "\\'", StringComparison.Ordinal) + "'";

    /// <summary>Runs one of the add-on's own test scripts (blender/tests) in Blender, with <paramref name="arguments"/> after "--"; its exit code and output.</summary>
    public static (int ExitCode, string Output) Script(string blender, string script, params string[] arguments) =>
        Blender(blender, ["--factory-startup", "--python-exit-code", "1", "-P", AddOn("tests/" + script), .. arguments.Length > 0 ? ["--", .. arguments] : arguments]);

    /// <summary>
    /// Packs the add-on with its packaging script, installs the zip into a Blender whose user folders are
    /// <paramref name="userFolder"/> the way its users do (Preferences > Add-ons > Install before 4.2, Get Extensions
    /// > Install from Disk from 4.2 on), enables it, runs File > Import > sparrowcap recording on
    /// <paramref name="recording"/> and then the Verify operator on the imported camera; the names of the objects in
    /// the scene afterwards and a last line "verify" with the operator's outcome.
    /// </summary>
    public static string[] InstallAndImport(string blender, string userFolder, string recording)
    {
        string zip = Path.Combine(userFolder, "sparrowcap_import.zip");
        var (packed, packOutput) = Run("python3", [AddOn("package.py"), zip], []);
        Assert.True(packed == 0 && File.Exists(zip), "The packaging script failed:\n" + packOutput);
        string names = Path.Combine(userFolder, "objects.txt");
        string script = $"""
            import bpy
            if bpy.app.version >= (4, 2, 0):
                bpy.ops.extensions.package_install_files(filepath={Quoted(zip)}, repo="user_default", enable_on_install=True)
            else:
                bpy.ops.preferences.addon_install(filepath={Quoted(zip)})
                bpy.ops.preferences.addon_enable(module="sparrowcap_import")
            bpy.ops.import_scene.sparrowcap_recording(directory={Quoted(recording)})
            camera = bpy.data.objects["sparrowcap camera"]
            bpy.context.view_layer.objects.active = camera
            verified = bpy.ops.sparrowcap.verify()
            open({Quoted(names)}, "w").write("\n".join([o.name for o in bpy.data.objects] + ["verify " + ",".join(sorted(verified))]))
            """;
        var environment = new Dictionary<string, string>
        {
            ["BLENDER_USER_SCRIPTS"] = Path.Combine(userFolder, "scripts"),
            ["BLENDER_USER_CONFIG"] = Path.Combine(userFolder, "config"),
            ["BLENDER_USER_EXTENSIONS"] = Path.Combine(userFolder, "extensions"),
        };
        var (exit, output) = Blender(blender, ["--factory-startup", "--python-exit-code", "1", "--python-expr", script], environment);
        Assert.True(exit == 0 && File.Exists(names), $"Installing and importing failed (exit {exit}):\n{output}");
        return File.ReadAllText(names).Split('\n');
    }

    private static string AddOn(string file) => Path.Combine(RepositoryFolder.Root(), "blender", file);

    private static JsonElement Parse(string path)
    {
        using var document = JsonDocument.Parse(File.ReadAllBytes(path));
        return document.RootElement.Clone();
    }

    /// <summary>
    /// The command-line form exactly as README gives it (no other Blender options), with <paramref name="arguments"/>,
    /// opening <paramref name="opened"/> first when given; its exit code, standard output and standard error apart.
    /// </summary>
    public static (int ExitCode, string Output, string Errors) CliApart(string blender, string? opened, string[] arguments)
    {
        var (program, prefix) = Blenders.Command(blender);
        string[] file = opened is null ? [] : [opened];
        return RunApart(program, [.. prefix, "-b", .. file, "-P", AddOn("sparrowcap_cli.py"), "--", .. arguments], []);
    }

    /// <summary>
    /// Runs Python <paramref name="code"/> in Blender with the add-on registered from the checkout (as an installed
    /// add-on is), failing the test when it fails; its output.
    /// </summary>
    public static string WithAddOn(string blender, string code)
    {
        string prologue = $"""
            import sys
            import bpy
            sys.path.insert(0, {Quoted(Path.Combine(RepositoryFolder.Root(), "blender"))})
            import sparrowcap_import
            sparrowcap_import.register()

            """;
        var (exit, output) = Blender(blender, ["--factory-startup", "--python-exit-code", "1", "--python-expr", prologue + code]);
        Assert.True(exit == 0, output);
        return output;
    }

    /// <summary>
    /// Runs Python <paramref name="code"/> in Blender with its window open (on the test's display) and the add-on
    /// registered, once the window is up; Blender quits afterwards, and the test fails when the code fails.
    /// </summary>
    public static void Windowed(string blender, string code)
    {
        string indented = string.Join("\n", code.Split('\n').Select(line => "        " + line));
        string script = $"""
            import sys, traceback
            import bpy
            sys.path.insert(0, {Quoted(Path.Combine(RepositoryFolder.Root(), "blender"))})
            import sparrowcap_import
            sparrowcap_import.register()

            def run():
                failed = False
                try:
            {indented}
                except Exception:
                    traceback.print_exc()
                    failed = True
                print("windowed run " + ("failed" if failed else "done"), flush=True)
                bpy.ops.wm.quit_blender()

            bpy.app.timers.register(run, first_interval=1.0)
            """;
        var (program, prefix) = Blenders.Command(blender);
        var (exit, output) = Run(program, [.. prefix, "--factory-startup", "--python-expr", script], []);
        Assert.True(exit == 0 && output.Contains("windowed run done", StringComparison.Ordinal), $"Blender with a window (exit {exit}):\n{output}");
    }

    private static (int ExitCode, string Output) Blender(string blender, string[] arguments, Dictionary<string, string>? environment = null)
    {
        var (program, prefix) = Blenders.Command(blender);
        return Run(program, [.. prefix, "-b", .. arguments], environment ?? []);
    }

    private static (int ExitCode, string Output) Run(string program, string[] arguments, Dictionary<string, string> environment)
    {
        var (exit, output, errors) = RunApart(program, arguments, environment);
        return (exit, output + errors);
    }

    private static (int ExitCode, string Output, string Errors) RunApart(string program, string[] arguments, Dictionary<string, string> environment)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        foreach (var (name, value) in environment)
        {
            start.Environment[name] = value;
        }
        Process process;
        try
        {
            process = Process.Start(start) ?? throw new InvalidOperationException(program + " could not be started");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException($"{program} is not installed (./scripts/test installs Debian's blender, which brings python3, when run as root): {e.Message}", e);
        }
        using var started = process;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(m_Limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} did not finish within {m_Limit}");
        }
        return (process.ExitCode, stdout.Result, stderr.Result);
    }
}
