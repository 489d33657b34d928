using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Shell.TrackingControls;

/// <summary>Says which tracking-scene button its object is; the button's press hands it to the listener.</summary>
public sealed class TrackingButtonComponent : Component
{
    public TrackingButtonEventListner.ButtonInput type;
}
