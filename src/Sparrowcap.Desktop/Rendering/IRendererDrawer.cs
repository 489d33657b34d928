using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Desktop.Rendering;

/// <summary>Draws one kind of renderer for a camera.</summary>
public interface IRendererDrawer
{
    bool Handles(Renderer renderer);

    /// <summary>Whether the renderer needs blending this frame (drawn after the opaque ones, far to near).</summary>
    bool IsTranslucent(Renderer renderer);

    void Draw(Renderer renderer, CameraView view);
}
