using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Desktop.Window;

/// <summary>
/// Draws over the 3D picture in 2D screen space (pixels from the top-left, Raylib's 2D drawing), after every camera.
/// An overlay that is also <see cref="IDisposable"/> is disposed by the window before it closes, while its GPU
/// resources can still be released.
/// </summary>
public interface IOverlayRenderer
{
    void Draw(EngineRuntime engine);
}
