using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Input;

namespace Sparrowcap.Shell.Visuals;

/// <summary>
/// Hides its objects when its screen opens with the device held sideways (or its orientation not yet known), and
/// shows them again when it goes. Turned upright later, the device gets them back (a screen opened sideways would
/// otherwise lose its title for good); turned sideways again, they hide again.
/// </summary>
public sealed class HideInLandscapeMode : Component
{
    public List<SceneObject> objectsToHide = [];

    private bool? shown;

    protected override void OnEnable()
    {
        var orientation = Engine.Input.DeviceOrientation;
        shown = null;
        if (IsSideways(orientation))
        {
            SetShown(false);
        }
        Engine.Log.Info(orientation.ToString());
    }

    protected override void Update()
    {
        var orientation = Engine.Input.DeviceOrientation;
        if (orientation is DeviceOrientation.Portrait or DeviceOrientation.PortraitUpsideDown && shown == false)
        {
            SetShown(true);
        }
        else if (orientation is DeviceOrientation.LandscapeLeft or DeviceOrientation.LandscapeRight && shown != false)
        {
            SetShown(false);
        }
    }

    private static bool IsSideways(DeviceOrientation orientation) =>
        orientation is DeviceOrientation.Unknown or DeviceOrientation.LandscapeLeft or DeviceOrientation.LandscapeRight;

    protected override void OnDisable() => SetShown(true);

    private void SetShown(bool show)
    {
        shown = show;
        foreach (var obj in objectsToHide)
        {
            if (!obj.IsDestroyed)
            {
                obj.SetActive(show);
            }
        }
    }
}
