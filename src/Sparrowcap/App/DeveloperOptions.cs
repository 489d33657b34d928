using Sparrowcap.Platform.AR.Simulation;

namespace Sparrowcap.App;

/// <summary>
/// Every developer option the command line accepts beyond the fixed ones; a feature that needs a switch adds a line
/// here and reads <see cref="AppOptions.DeveloperValues"/>.
/// </summary>
public static class DeveloperOptions
{
    /// <summary>The window runs its frames as fast as they go, for measuring the renderer.</summary>
    public const string Uncapped = "uncapped";

    public static IReadOnlyList<DeveloperOption> All { get; } =
    [
        new(Bare(SimulationOptions.SupportOption), "ready|needs-install|unsupported", "What the simulated device's AR availability check answers [default: ready]"),
        new(Bare(SimulationOptions.InstallOption), "accept|decline|fail", "How installing the AR service goes: accepted, declined once (then accepted), or failing every time [default: accept]"),
        new(Bare(SimulationOptions.PlatformOption), "android|editor", "The kind of device the app believes it runs on [default: android]"),
        DeveloperOption.Flag(Bare(SimulationOptions.BlendShapesOption), "Tracked faces report their 52 expression coefficients (the phone platform simulated does not)"),
        new(Bare(SimulationOptions.CameraConfigsOption), "LIST", "The camera's configurations, comma-separated WIDTHxHEIGHT[@FPS], a leading ! for one that fails to apply, or none [default: 1920x1080@30,1280x720@30,640x480@60]"),
        new(Bare(SimulationOptions.CurrentCameraConfigOption), "WIDTHxHEIGHT[@FPS]", "The configuration the camera starts in [default: 1280x720@30 when offered, else the first]"),
        DeveloperOption.Flag(Uncapped, "The window draws frames as fast as it can (no frame cap, no vsync); the frame times logged when it closes then show the work per frame"),
    ];

    /// <summary>An option's name without its leading dashes, as <see cref="AppOptions.DeveloperValues"/> keys it.</summary>
    public static string Bare(string option) => option.TrimStart('-');
}
