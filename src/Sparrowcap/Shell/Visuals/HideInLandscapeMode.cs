using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Input;

namespace Sparrowcap.Shell.Visuals;

/// <summary>
/// Hides its objects when its screen opens with the device held sideways (or its orientation not yet known), and
/// shows them again when it goes. Turning the device later changes nothing.
/// </summary>
public sealed class HideInLandscapeMode : Component
{
    public List<SceneObject> objectsToHide = [];

    protected override void OnEnable()
    {
        var orientation = Engine.Input.DeviceOrientation;
        if (orientation is DeviceOrientation.Unknown or DeviceOrientation.LandscapeLeft or DeviceOrientation.LandscapeRight)
        {
            SetShown(false);
        }
        Engine.Log.Info(orientation.ToString());
    }

    protected override void OnDisable() => SetShown(true);

    private void SetShown(bool shown)
    {
        foreach (var obj in objectsToHide)
        {
            if (!obj.IsDestroyed)
            {
                obj.SetActive(shown);
            }
        }
    }
}
