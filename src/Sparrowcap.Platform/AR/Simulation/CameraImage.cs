using Sparrowcap.Platform.Engine.Rendering;
using Sparrowcap.Platform.Engine.Scenes;

namespace Sparrowcap.Platform.AR.Simulation;

/// <summary>
/// The device camera's image on the desktop: a camera of its own draws what the device sees (the room, the user)
/// from the AR camera's viewpoint, just before the AR camera draws its content over it without clearing. So the
/// app's content lies over the image as on a phone, instead of cutting into surfaces it lies on.
/// </summary>
internal sealed class CameraImage
{
    private readonly Camera imageCamera;
    private Camera? display;
    private bool displayClears;
    private int displayMask;

    public CameraImage(Scene scene, int layer)
    {
        imageCamera = scene.CreateObject("Device Camera Image").AddComponent<Camera>();
        imageCamera.CullingMask = layer;
        imageCamera.ClearColor = Color.Black;
        imageCamera.Enabled = false;
        Layer = layer;
    }

    public int Layer { get; }

    /// <summary>The camera the image is shown behind; it stops clearing the screen and drawing the image's layer itself.</summary>
    public void ShowBehind(Camera? camera)
    {
        if (camera == display)
        {
            return;
        }
        if (display is { IsDestroyed: false } previous)
        {
            previous.ClearsBackground = displayClears;
            previous.CullingMask = displayMask;
        }
        display = camera;
        if (camera is not null)
        {
            displayClears = camera.ClearsBackground;
            displayMask = camera.CullingMask;
            camera.ClearsBackground = false;
            camera.CullingMask &= ~Layer;
        }
    }

    /// <summary>
    /// Puts the image camera where the AR camera is, with its projection, drawing at the resolution of the image
    /// part the screen shows (<paramref name="shownPixels"/>); shown only while the device films.
    /// </summary>
    public void Align(bool filming, PixelSize shownPixels)
    {
        bool show = filming && display is { IsDestroyed: false, IsActiveAndEnabled: true };
        if (show)
        {
            var camera = display!;
            imageCamera.Transform.SetPositionAndRotation(camera.Transform.Position, camera.Transform.Rotation);
            imageCamera.FieldOfView = camera.FieldOfView;
            imageCamera.NearClipPlane = camera.NearClipPlane;
            imageCamera.FarClipPlane = camera.FarClipPlane;
            imageCamera.CustomProjection = camera.CustomProjection;
            imageCamera.Depth = camera.Depth - 1f;
            // An image as fine as the screen or finer is drawn at the screen's own resolution.
            imageCamera.ImageResolution = shownPixels.Width < camera.PixelWidth || shownPixels.Height < camera.PixelHeight ? shownPixels : null;
        }
        imageCamera.Enabled = show;
    }
}
