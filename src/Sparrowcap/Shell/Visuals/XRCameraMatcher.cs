using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Shell.Visuals;

/// <summary>Gives the camera on its object exactly the projection of another camera, just before every rendered frame.</summary>
public sealed class XRCameraMatcher : Component
{
    /// <summary>The camera whose projection is copied.</summary>
    public Camera? sourceCamera;

    private Camera? myCamera;

    protected override void OnEnable()
    {
        myCamera = GetComponent<Camera>();
        Engine.BeforeRender += PreRenderEvent;
    }

    protected override void OnDisable() => Engine.BeforeRender -= PreRenderEvent;

    public void PreRenderEvent()
    {
        if (sourceCamera is { IsDestroyed: false } source && myCamera is { IsDestroyed: false } mine)
        {
            mine.CustomProjection = source.ProjectionMatrix;
        }
    }
}
