using Raylib_cs;

namespace Sparrowcap.Desktop.Window;

/// <summary>The Raylib window as a resizable surface.</summary>
public sealed class RaylibWindowSurface : IWindowSurface
{
    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    public void Resize(int width, int height) => Raylib.SetWindowSize(width, height);
}
