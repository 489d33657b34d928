namespace Sparrowcap.App;

/// <summary>
/// Every developer option the command line accepts beyond the fixed ones; a feature that needs a switch adds a line
/// here and reads <see cref="AppOptions.DeveloperValues"/>.
/// </summary>
public static class DeveloperOptions
{
    public static IReadOnlyList<DeveloperOption> All { get; } = [];
}
