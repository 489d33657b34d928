using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Desktop.Window;

/// <summary>
/// Draws into pictures of its own, not the window, once per frame before the window's scene: what it reads back of
/// the previous frame's pictures is then ready, instead of waiting behind the window's drawing. A pass that is also
/// <see cref="IDisposable"/> is disposed by the window before it closes.
/// </summary>
public interface IOffscreenPass
{
    void Render(EngineRuntime engine);
}
