namespace Sparrowcap.Tests.Desktop.Window;

/// <summary>A test that opens a real window: skipped, saying why, when there is no display to open it on.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        Skip = WithoutDisplay;
    }

    /// <summary>Why a test that needs a display is skipped; null when there is one.</summary>
    internal static string? WithoutDisplay => string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        ? "No DISPLAY is set; run under a display (scripts/test uses xvfb-run) to test the window."
        : null;
}

/// <summary>A theory that needs a display; skipped without one, as <see cref="DisplayFactAttribute"/>.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        Skip = DisplayFactAttribute.WithoutDisplay;
    }
}

/// <summary>Raylib has one window per process, so window tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
