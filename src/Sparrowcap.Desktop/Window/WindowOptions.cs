namespace Sparrowcap.Desktop.Window;

/// <summary>How the window opens: phone proportions (portrait) by default.</summary>
public sealed record WindowOptions(int Width = 540, int Height = 960, string Title = "sparrowcap", bool Vsync = true, int TargetFps = 60);
