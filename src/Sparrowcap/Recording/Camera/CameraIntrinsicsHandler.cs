using System.Globalization;
using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Json;
using Sparrowcap.Recording.Data;
using Sparrowcap.Settings.CameraConfiguration;
using EngineCamera = Sparrowcap.Platform.Engine.Rendering.Camera;

namespace Sparrowcap.Recording.Camera;

/// <summary>
/// Records the AR camera's projection matrix once per recorded frame (the "intrinsics" stream) and closes the
/// stream with the camera configuration the recording was made with and the screen size at the end.
/// </summary>
public sealed class CameraIntrinsicsHandler : Component, IInit, IGet, IStreamRecorder
{
    public RecorderStream Stream { get; } = new(RecordingStream.CameraIntrinsics);

    /// <summary>The camera of the object tagged MainCamera.</summary>
    public EngineCamera? arCamera;

    /// <summary>The AR camera manager on the object tagged arSessionOrigin or one of its children.</summary>
    public ARCameraManager? arCameraManager;

    // Each frame's record, written into the batch (or the closing text) as it is taken.
    private readonly CameraProjectionMatrix record = new();

    public void Init(string path, string title)
    {
        Stream.Open(Engine, path, title);
        if (arCameraManager is not { IsDestroyed: false } || arCamera is not { IsDestroyed: false })
        {
            arCameraManager = Engine.FindWithTag(ARTags.SessionOrigin)?.GetComponentInChildren<ARCameraManager>(includeInactive: true);
            arCamera = FindCamera();
        }
    }

    public void GetFrameData(int frame, bool lastFrame)
    {
        if (!Stream.IsOpen)
        {
            return;
        }
        if (arCamera is not { IsDestroyed: false })
        {
            arCamera = FindCamera();
        }
        if (arCamera is null)
        {
            if (lastFrame)
            {
                // No camera to take the closing record from: the list ends with the records it got.
                Engine.Log.Warning("The intrinsics stream closes without a record of its last frame: no camera is tagged " + ARTags.MainCamera);
                Stream.End(Engine, "]" + ClosingMembers());
            }
            return;
        }
        if (lastFrame)
        {
            WriteDataLastFrame(frame);
        }
        else
        {
            WriteDataContinously(frame, lastFrame);
        }
    }

    /// <summary>One regular frame: the projection matrix joins the batch.</summary>
    public void WriteDataContinously(int frame, bool lastFrame) =>
        Stream.Add(Engine, frame, Projection(frame), lastFrame);

    /// <summary>The closing frame: its record, then the configuration and resolution members end the document.</summary>
    public void WriteDataLastFrame(int frame)
    {
        string closing = JsonRecords.Serialize(Projection(frame), RecordJsonContext.Default.CameraProjectionMatrix) + "]" + ClosingMembers();
        Stream.Finish(Engine, frame, closing);
    }

    /// <summary>
    /// The configuration the camera runs in: the one its configuration handler put it in, else the one it reports
    /// in use, and the first one it offers only when it reports none. A configuration without a frame rate gives
    /// the frame rate the app rendered the recording at.
    /// </summary>
    public CameraConfig GetCameraConfiguration()
    {
        XRCameraConfiguration? configuration = arCameraManager is { IsDestroyed: false } manager
            ? manager.GetComponent<XRCameraConfigHandler>()?.activeXRCameraConfig ?? manager.CurrentConfiguration
            : null;
        if (configuration is null)
        {
            var offered = GetXRCameraConfigurations();
            if (offered.Count == 0)
            {
                Engine.Log.Warning("The camera reports no configuration: the recording's cameraConfig is written as 0 fps, 0x0");
                return new CameraConfig();
            }
            configuration = offered[0];
        }
        var c = configuration.Value;
        int fps = c.FrameRate;
        if (!c.HasFrameRate)
        {
            fps = Math.Max(Engine.Time.TargetFrameRate, 0);
            Engine.Log.Info($"The camera configuration {c} gives no frame rate: cameraConfig takes the app's frame rate, {fps.ToString(CultureInfo.InvariantCulture)} fps");
        }
        return new CameraConfig { fps = fps, width = c.Width, height = c.Height };
    }

    /// <summary>The screen's size now, in the orientation it is held in.</summary>
    public ScreenResolution GetResolution() => new() { screenWidth = Engine.Screen.Width, screenHeight = Engine.Screen.Height };

    /// <summary>The configurations the camera offers (a new list each call; empty without a camera manager).</summary>
    public List<XRCameraConfiguration> GetXRCameraConfigurations() =>
        arCameraManager is { IsDestroyed: false } manager ? manager.GetConfigurations() : [];

    private CameraProjectionMatrix Projection(int frame)
    {
        record.cameraProjectionMatrix = arCamera!.ProjectionMatrix;
        record.frame = frame;
        return record;
    }

    /// <summary>,"cameraConfig":{…},"resolution":{…}} — what follows the list's closing bracket.</summary>
    private string ClosingMembers() => IntrinsicsClosing.Members(GetCameraConfiguration(), GetResolution());

    private EngineCamera? FindCamera() => Engine.FindWithTag(ARTags.MainCamera)?.GetComponent<EngineCamera>();
}
