using System.Collections;
using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Tasks;
using Sparrowcap.Settings.Preferences;

namespace Sparrowcap.Settings.CameraConfiguration;

/// <summary>
/// On the AR camera object: shortly after it starts, sets the camera's focus mode from the "autofocus" preference
/// (auto when it is 1, fixed otherwise). It acts once per life.
/// </summary>
public sealed class XRCameraAutofocus : Component
{
    /// <summary>Seconds after start before the focus mode is set, so the camera has started.</summary>
    public const float Delay = 0.2f;

    public ARCameraManager? cameraManager;

    protected override void Start() => StartTask(ApplyPreference());

    public void SetAutoFocus(bool auto)
    {
        if (cameraManager is { IsDestroyed: false } camera)
        {
            camera.FocusMode = auto ? CameraFocusMode.Auto : CameraFocusMode.Fixed;
        }
    }

    public bool IsCameraAutoFocusMode() => cameraManager is { IsDestroyed: false, FocusMode: CameraFocusMode.Auto };

    public bool IsAutoFocusPlayerPrefs() => PlayerPrefsHandler.IfRunning(Engine)?.GetInt(PreferenceKeys.Autofocus, -1) == 1;

    private IEnumerator ApplyPreference()
    {
        yield return new WaitForSeconds(Delay);
        cameraManager = GetComponent<ARCameraManager>();
        if (cameraManager is null)
        {
            Engine.Log.Warning($"{this}: no AR camera manager on its object, so the focus mode is left as it is");
            yield break;
        }
        bool wanted = IsAutoFocusPlayerPrefs();
        if (IsCameraAutoFocusMode() != wanted)
        {
            SetAutoFocus(wanted);
        }
    }
}
