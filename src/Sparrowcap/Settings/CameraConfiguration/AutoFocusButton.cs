using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.UI.Graphics;

namespace Sparrowcap.Settings.CameraConfiguration;

/// <summary>
/// The focus button of the tracking screen: each tap flips the camera between auto and fixed focus and names the
/// new mode ("auto" / "fixed"); the name follows the mode whatever changed it. It leaves the "autofocus" preference
/// alone, so the next time the camera is set up the preference applies again.
/// </summary>
public sealed class AutoFocusButton : Component
{
    public const string AutoText = "auto";
    public const string FixedText = "fixed";

    public Text? text;

    public ARCameraManager? cameraManager;

    protected override void Start()
    {
        cameraManager = Engine.FindWithTag(ARTags.MainCamera)?.GetComponent<ARCameraManager>();
        AdjustTextDisplay(!IsFixedFocus());
    }

    /// <summary>
    /// Keeps naming the camera's mode when something else changes it: the camera's own focus set-up applies the
    /// preference a moment after this button started.
    /// </summary>
    protected override void Update() => AdjustTextDisplay(!IsFixedFocus());

    /// <summary>Anything but auto focus counts as fixed.</summary>
    public bool IsFixedFocus() => cameraManager is not { IsDestroyed: false, FocusMode: CameraFocusMode.Auto };

    public void AdjustTextDisplay(bool auto)
    {
        if (text is not null)
        {
            text.Value = auto ? AutoText : FixedText;
        }
    }

    /// <summary>The tap: switches to the other focus mode and shows its name.</summary>
    public void ToggleFocusMode()
    {
        bool isFixed = IsFixedFocus();
        SetAutoFocus(!isFixed);
        AdjustTextDisplay(isFixed);
    }

    /// <summary>Given whether the camera focuses automatically now: sets fixed focus when true, auto focus when false.</summary>
    public void SetAutoFocus(bool isAutoNow)
    {
        Engine.Log.Info("Set Auto Focus: " + (isAutoNow ? "True" : "False"));
        if (cameraManager is { IsDestroyed: false } camera)
        {
            camera.FocusMode = isAutoNow ? CameraFocusMode.Fixed : CameraFocusMode.Auto;
        }
        else
        {
            Engine.Log.Warning($"{this}: no AR camera manager on the object tagged {ARTags.MainCamera}, so the focus mode cannot change");
        }
    }
}
