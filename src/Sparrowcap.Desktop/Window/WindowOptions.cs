namespace Sparrowcap.Desktop.Window;

/// <summary>
/// How the window opens: phone proportions (portrait) by default. Uncapped, frames run as fast as they go (no frame
/// cap, no vsync). Either way the frame times are logged when the window closes.
/// </summary>
public sealed record WindowOptions(int Width = 540, int Height = 960, string Title = "sparrowcap", bool Vsync = true, int TargetFps = 60, bool Uncapped = false);
