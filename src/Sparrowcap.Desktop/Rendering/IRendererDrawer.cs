using System.Numerics;
using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Desktop.Rendering;

/// <summary>Draws one kind of renderer for a camera.</summary>
public interface IRendererDrawer
{
    bool Handles(Renderer renderer);

    /// <summary>Whether the renderer needs blending this frame (drawn after the opaque ones, far to near).</summary>
    bool IsTranslucent(Renderer renderer);

    /// <summary>A representative world position for sorting blended draws.</summary>
    Vector3 SortPosition(Renderer renderer) => renderer.Transform.Position;

    void Draw(Renderer renderer, CameraView view);
}
