using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Desktop.Window;

/// <summary>
/// Keeps the engine's screen and the window the same size. A user's resize reaches the screen; a size change of the
/// screen itself (an orientation the app asks for, a turned device) resizes the window. While such a resize is on its
/// way the window's old size is not reported back, or the two would undo each other.
/// </summary>
public sealed class WindowSizeSync : IDisposable
{
    /// <summary>Frames to wait for the desktop to apply a requested size before taking what the window has.</summary>
    public const int ResizeWaitFrames = 30;

    private readonly ScreenState screen;
    private readonly IWindowSurface window;
    private (int Width, int Height)? requested;
    private int framesWaited;
    private bool reporting;

    public WindowSizeSync(ScreenState screen, IWindowSurface window)
    {
        this.screen = screen;
        this.window = window;
        screen.SizeChanged += OnScreenSizeChanged;
    }

    /// <summary>Once per frame, before the engine runs: tells the screen the window's size.</summary>
    public void Poll()
    {
        int width = window.Width, height = window.Height;
        if (requested is { } target)
        {
            if ((width, height) != target && framesWaited++ < ResizeWaitFrames)
            {
                return;
            }
            requested = null;
        }
        reporting = true;
        try
        {
            screen.SetSize(width, height);
        }
        finally
        {
            reporting = false;
        }
    }

    private void OnScreenSizeChanged()
    {
        if (reporting || (screen.Width == window.Width && screen.Height == window.Height))
        {
            return;
        }
        requested = (screen.Width, screen.Height);
        framesWaited = 0;
        window.Resize(screen.Width, screen.Height);
    }

    public void Dispose() => screen.SizeChanged -= OnScreenSizeChanged;
}
