using System.Globalization;

namespace Sparrowcap.Settings.Preferences;

/// <summary>
/// Every preference key the app names in code. On/off settings are integers: 1 on, −1 off. Tracker, toggle and slider
/// keys are named by the scenes; camera configurations are keyed by their description text.
/// </summary>
public static class PreferenceKeys
{
    /// <summary>int; 1 (or absent) for a user who has not been through the first-run reset yet.</summary>
    public const string FirstTimeUser = "firstTimeUser";

    public const string Default = "default";

    /// <summary>text; the tracking scene opened at start-up (the one loaded last).</summary>
    public const string Scene = "scene";

    /// <summary>The value of <see cref="Scene"/> on first run: the name of the camera tracking scene.</summary>
    public const string FirstRunScene = "Camera Tracker";

    /// <summary>int; 1 shows the tutorial after start-up.</summary>
    public const string Tutorial = "tutorial";

    /// <summary>int; −1 switches the session hints off.</summary>
    public const string Hints = "hints";

    public const string RecordCam = "recordCam";

    /// <summary>int; 1 for auto focus.</summary>
    public const string Autofocus = "autofocus";

    /// <summary>float; fraction of the point cloud that is recorded.</summary>
    public const string PointDensity = "pointDensity";

    /// <summary>int on first run, float once a slider wrote it; read as a float.</summary>
    public const string Bitrate = "bitrate";

    public const string Vidzip = "vidzip";

    /// <summary>int; 1 records the point cloud stream in the camera tracking scene (set from the settings screen).</summary>
    public const string PointCloud = "pointCloud";

    /// <summary>int; 1 sends the tracking to Blender while a tracking scene runs (off unless set).</summary>
    public const string LiveLink = "liveLink";

    /// <summary>text; where the live link sends, "HOST:PORT" (default "127.0.0.1:41234").</summary>
    public const string LiveLinkTarget = "liveLinkTarget";

    /// <summary>text; the web address the support button opens instead of the built-in one.</summary>
    public const string SupportUrl = "supportUrl";

    /// <summary>text; the slate the next take is filmed on (empty for none).</summary>
    public const string TakeSlate = "takeSlate";

    /// <summary>int; the number the next take on the slate gets, from 1.</summary>
    public const string TakeNumber = "takeNumber";

    /// <summary>
    /// The text of a camera configuration, which is also its preference key: "1920x1080 at 30 fps". A frame rate
    /// below 1 means the camera gives none; its place stays empty ("640x480 at  fps").
    /// </summary>
    public static string CameraConfig(int width, int height, int frameRate) =>
        string.Format(CultureInfo.InvariantCulture, "{0}x{1} at {2} fps", width, height, frameRate >= 1 ? frameRate.ToString(CultureInfo.InvariantCulture) : "");

    /// <summary>The key of camera configuration slot <paramref name="slot"/>: "cameraConfig_0", "cameraConfig_1", …</summary>
    public static string CameraConfigSlot(int slot) => string.Format(CultureInfo.InvariantCulture, "cameraConfig_{0}", slot);
}
