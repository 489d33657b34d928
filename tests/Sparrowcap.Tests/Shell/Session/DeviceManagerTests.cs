/*
 * Checks that the device manager fetched from an engine takes its device kind from the platform
 * the engine was created with. Each row builds its own engine, reads the device, then looks for
 * the matching line in that engine's log.
 */
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Shell.Session;

namespace Sparrowcap.Tests.Shell.Session;

public class DeviceManagerTests
{
    [Theory]
    [InlineData(AppPlatform.Android, DeviceManager.Device.Android, "Runtime Platform: Android")]
    [InlineData(AppPlatform.Editor, DeviceManager.Device.Editor, "Runtime Platform: desktop editor, device Editor")]
    public void The_device_kind_follows_the_platform(AppPlatform platform, DeviceManager.Device device, string line)
    {
        var engine = new EngineRuntime(new EngineOptions { Platform = platform });
        Assert.Equal(device, DeviceManager.GetInstance(engine)!.device);
        Assert.True(engine.Log.Contains(line));
    }
}
