using Raylib_cs;
using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Desktop.Rendering;

/// <summary>
/// Pictures drawn off screen earlier in the frame that the window may show instead of drawing the same view again
/// (a movie's picture of the device camera's image, when a screen camera sees exactly what the movie films).
/// </summary>
public interface IDrawnPictures
{
    /// <summary>
    /// A picture drawn this frame of what <paramref name="camera"/> draws through <paramref name="view"/> on a screen
    /// of <paramref name="screenWidth"/> × <paramref name="screenHeight"/> pixels; null when there is none.
    /// </summary>
    DrawnPicture? Find(Camera camera, CameraView view, int screenWidth, int screenHeight);
}

/// <summary>A drawn picture and the part of it that shows the screen's view (texture pixels; a negative height turns its rows upright).</summary>
public readonly record struct DrawnPicture(Texture2D Texture, Rectangle Source);
