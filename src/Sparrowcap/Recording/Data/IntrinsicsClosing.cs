using Sparrowcap.Platform.Json;

namespace Sparrowcap.Recording.Data;

/// <summary>What ends the intrinsics stream after its list: the camera configuration and the screen size.</summary>
public static class IntrinsicsClosing
{
    /// <summary>,"cameraConfig":{…},"resolution":{…}} — what follows the list's closing bracket.</summary>
    public static string Members(CameraConfig config, ScreenResolution resolution) =>
        "," + JsonFileWriter.quote + "cameraConfig" + JsonFileWriter.quote + ":" + JsonRecords.Serialize(config, RecordJsonContext.Default.CameraConfig)
        + "," + JsonFileWriter.quote + "resolution" + JsonFileWriter.quote + ":" + JsonRecords.Serialize(resolution, RecordJsonContext.Default.ScreenResolution) + "}";
}
