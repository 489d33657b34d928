using System.Globalization;
using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Platform.AR.Simulation;

/// <summary>What the availability check of the simulated device answers.</summary>
public enum ArSupportAnswer
{
    Ready,
    NeedsInstall,
    Unsupported,
}

/// <summary>How installing the AR service goes on the simulated device.</summary>
public enum ArInstallAnswer
{
    Accept,

    /// <summary>The user declines the first install prompt and accepts later ones.</summary>
    Decline,

    /// <summary>Every install attempt fails.</summary>
    Fail,
}

/// <summary>A camera configuration of the simulated device; <see cref="FailsToApply"/> makes switching to it fail.</summary>
public readonly record struct SimulatedCameraConfiguration(int Width, int Height, int FrameRate, bool FailsToApply)
{
    public bool SameAs(SimulatedCameraConfiguration other) => Width == other.Width && Height == other.Height && FrameRate == other.FrameRate;

    /// <summary>"1280x720@30", "640x480" without a frame rate, with a leading "!" when it fails to apply.</summary>
    public override string ToString() => (FailsToApply ? "!" : "") + new XRCameraConfiguration(Width, Height, FrameRate, 0);
}

/// <summary>A command-line option of the simulated device had a value it cannot take.</summary>
public sealed class SimulationOptionException(string option, string message) : Exception($"{option}: {message}")
{
    public string Option { get; } = option;
}

/// <summary>How the simulated AR device behaves; built from developer options on the command line.</summary>
public sealed class SimulationOptions
{
    public const string SupportOption = "--ar-support";
    public const string InstallOption = "--ar-install";
    public const string PlatformOption = "--platform";
    public const string BlendShapesOption = "--face-blendshapes";
    public const string CameraConfigsOption = "--camera-configs";
    public const string CurrentCameraConfigOption = "--camera-config-current";

    /// <summary>The word for "the camera offers no configurations" in <see cref="CameraConfigsOption"/>.</summary>
    public const string NoConfigurations = "none";

    private const string ConfigurationSyntax = "WIDTHxHEIGHT or WIDTHxHEIGHT@FPS, with a leading ! for one the camera fails to switch to";

    public static IReadOnlyList<SimulatedCameraConfiguration> DefaultCameraConfigurations { get; } =
    [
        new(1920, 1080, 30, false),
        new(1280, 720, 30, false),
        new(640, 480, 60, false),
    ];

    public ArSupportAnswer Support { get; init; } = ArSupportAnswer.Ready;

    public ArInstallAnswer Install { get; init; } = ArInstallAnswer.Accept;

    /// <summary>The kind of device the app is told it runs on.</summary>
    public AppPlatform Platform { get; init; } = AppPlatform.Android;

    /// <summary>Whether tracked faces report their expression coefficients (off, as on the phone platform simulated).</summary>
    public bool FaceBlendShapes { get; init; }

    /// <summary>The camera's configurations in its order; empty when the camera does not support configurations.</summary>
    public IReadOnlyList<SimulatedCameraConfiguration> CameraConfigurations { get; init; } = DefaultCameraConfigurations;

    /// <summary>Index into <see cref="CameraConfigurations"/> of the configuration the camera starts in.</summary>
    public int CurrentCameraConfiguration { get; init; } = 1;

    /// <summary>Seed of the simulation's random numbers; null takes the engine's seed.</summary>
    public int? Seed { get; init; }

    /// <summary>Builds the options from command-line values (null where an option was not given).</summary>
    /// <exception cref="SimulationOptionException">A value is not one the option takes.</exception>
    public static SimulationOptions FromCommandLine(
        string? support = null,
        string? install = null,
        string? platform = null,
        bool faceBlendShapes = false,
        string? cameraConfigs = null,
        string? currentCameraConfig = null,
        int? seed = null)
    {
        var configurations = cameraConfigs is null ? DefaultCameraConfigurations : ParseCameraConfigurations(cameraConfigs);
        return new SimulationOptions
        {
            Support = support is null ? ArSupportAnswer.Ready : ParseSupport(support),
            Install = install is null ? ArInstallAnswer.Accept : ParseInstall(install),
            Platform = platform is null ? AppPlatform.Android : ParsePlatform(platform),
            FaceBlendShapes = faceBlendShapes,
            CameraConfigurations = configurations,
            CurrentCameraConfiguration = FindCurrent(configurations, currentCameraConfig),
            Seed = seed,
        };
    }

    public static ArSupportAnswer ParseSupport(string text) => text.Trim().ToLowerInvariant() switch
    {
        "ready" => ArSupportAnswer.Ready,
        "needs-install" => ArSupportAnswer.NeedsInstall,
        "unsupported" => ArSupportAnswer.Unsupported,
        _ => throw new SimulationOptionException(SupportOption, $"'{text}' is not an answer of the availability check; use ready, needs-install or unsupported"),
    };

    public static ArInstallAnswer ParseInstall(string text) => text.Trim().ToLowerInvariant() switch
    {
        "accept" => ArInstallAnswer.Accept,
        "decline" => ArInstallAnswer.Decline,
        "fail" => ArInstallAnswer.Fail,
        _ => throw new SimulationOptionException(InstallOption, $"'{text}' is not an install outcome; use accept, decline or fail"),
    };

    public static AppPlatform ParsePlatform(string text) => text.Trim().ToLowerInvariant() switch
    {
        "android" => AppPlatform.Android,
        "editor" => AppPlatform.Editor,
        _ => throw new SimulationOptionException(PlatformOption, $"'{text}' is not a platform; use android or editor"),
    };

    /// <summary>A comma-separated list of configurations, or "none".</summary>
    public static List<SimulatedCameraConfiguration> ParseCameraConfigurations(string text)
    {
        if (text.Trim().Equals(NoConfigurations, StringComparison.OrdinalIgnoreCase))
        {
            return [];
        }
        var result = new List<SimulatedCameraConfiguration>();
        foreach (string item in text.Split(','))
        {
            var configuration = ParseCameraConfiguration(item, CameraConfigsOption);
            if (result.Any(c => c.SameAs(configuration)))
            {
                throw new SimulationOptionException(CameraConfigsOption, $"{configuration with { FailsToApply = false }} is listed twice");
            }
            result.Add(configuration);
        }
        return result;
    }

    /// <summary>"1280x720@30", "800x600" (no frame rate) or "!1024x768@30" (fails to apply).</summary>
    public static SimulatedCameraConfiguration ParseCameraConfiguration(string text, string option = CurrentCameraConfigOption)
    {
        string s = text.Trim();
        bool fails = s.StartsWith('!');
        if (fails)
        {
            s = s[1..];
        }
        string[] sizeAndRate = s.Split('@');
        string[] size = sizeAndRate[0].Split('x', 'X');
        if (sizeAndRate.Length > 2 || size.Length != 2
            || !TryPositive(size[0], out int width) || !TryPositive(size[1], out int height))
        {
            throw new SimulationOptionException(option, $"'{text.Trim()}' is not a camera configuration; write {ConfigurationSyntax}");
        }
        int frameRate = 0;
        if (sizeAndRate.Length == 2 && (!TryPositive(sizeAndRate[1], out frameRate) || frameRate > 240))
        {
            throw new SimulationOptionException(option, $"'{text.Trim()}' has no frame rate between 1 and 240 after the @");
        }
        return new SimulatedCameraConfiguration(width, height, frameRate, fails);
    }

    private static int FindCurrent(IReadOnlyList<SimulatedCameraConfiguration> configurations, string? current)
    {
        if (current is null)
        {
            int preferred = configurations.ToList().FindIndex(c => c.SameAs(DefaultCameraConfigurations[1]));
            return preferred >= 0 ? preferred : 0;
        }
        if (configurations.Count == 0)
        {
            throw new SimulationOptionException(CurrentCameraConfigOption, "the camera offers no configurations, so none can be current");
        }
        var wanted = ParseCameraConfiguration(current);
        int index = configurations.ToList().FindIndex(c => c.SameAs(wanted));
        if (index < 0)
        {
            throw new SimulationOptionException(CurrentCameraConfigOption,
                $"{wanted} is not one of the camera's configurations ({string.Join(", ", configurations)})");
        }
        return index;
    }

    private static bool TryPositive(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value > 0 && value <= 100_000;
}
