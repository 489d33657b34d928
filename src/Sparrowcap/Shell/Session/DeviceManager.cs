using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Shell.Session;

/// <summary>Which kind of device the app runs on, found once when the component is made.</summary>
public sealed class DeviceManager : Singleton<DeviceManager>
{
    public enum Device
    {
        iOS = 0,
        Android = 1,
        iOSX = 2,
        Editor = 3,
    }

    public Device device;

    protected override void Awake()
    {
        if (Engine.Platform == AppPlatform.Android)
        {
            device = Device.Android;
            Engine.Log.Info("Runtime Platform: " + device);
        }
        else
        {
            device = Device.Editor;
            Engine.Log.Info("Runtime Platform: desktop editor, device " + device);
        }
    }
}
