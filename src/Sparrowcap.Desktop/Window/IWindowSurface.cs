namespace Sparrowcap.Desktop.Window;

/// <summary>The window's size as the desktop reports it, and a way to ask for another.</summary>
public interface IWindowSurface
{
    int Width { get; }

    int Height { get; }

    /// <summary>Asks for a size; the desktop may apply it later, change it, or refuse it.</summary>
    void Resize(int width, int height);
}
