/*
 * Holds the reactions behind the gallery's demo buttons and slider. Warnings and errors go out as
 * log messages, while the two pop-up buttons share one path that instantiates a template and
 * displays it under a parent object. The public fields are filled by the scene builder after the
 * component is added, so the methods that use them do nothing visible while they are null. The
 * record look is a local flag and starts no recording.
 */
using System.Globalization;
using System.Numerics;
using Sparrowcap.Files.Log;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Platform.UI.Widgets;

namespace Sparrowcap.Scenes.UiGallery;

/// <summary>What the gallery's demo buttons do: send log messages, show pop-ups, toggle the record look.</summary>
public sealed class GalleryActions : Component
{
    public const string WarningText = "No Files selected. <br>Please select a file and try again.";
    public const string ErrorText = "Cannot preview data - it's probaly corrupted. The .json may contains a closing parenthesis error. <br><br>Consider to record again. If you can reproduce the error please message me.";
    public const string NotificationText = "Hint: move the phone slowly<br>to find surfaces";
    public const string StaticText = "Wow, such empty!\u2028Please record something to \u2028preview and share files";

    public Template? popUpTemplate;
    public SceneObject? popUpParent;
    public AnimationPlayer? recordAnimation;
    public Text? sliderValue;

    /// <summary>
    /// Starts false, so the first tap plays "rec" and the second "stop".
    /// </summary>
    private bool recording;

    public void ShowWarning() => LogManager.GetInstance(Engine)?.Log(WarningText, LogManager.Message.Warning);

    public void ShowError() => LogManager.GetInstance(Engine)?.Log(ErrorText, LogManager.Message.Error);

    /// <summary>
    /// The button that calls this is captioned "Pop-up (8 s)", so change the 8 and that caption
    /// together.
    /// </summary>
    public void ShowNotification() => ShowPopUp(PopUpDisplay.PopupType.Notification, NotificationText, 8);

    public void ShowStatic() => ShowPopUp(PopUpDisplay.PopupType.Static, StaticText, 0);

    /// <summary>Plays "stop" when recording, "rec" when not, then flips the state, as the record button does.</summary>
    public void ToggleRecording()
    {
        // Both names must match the states registered on the player in
        // UiGalleryScene.RecordButton.
        recordAnimation?.Play(recording ? "stop" : "rec");
        recording = !recording;
    }

    public void ShowSliderValue(float value)
    {
        if (sliderValue is not null)
        {
            // The "0" format rounds to a whole number, so 39.6 shows as "40 %"; the invariant
            // culture keeps the output the same on every device language.
            sliderValue.Value = value.ToString("0", CultureInfo.InvariantCulture) + " %";
        }
    }

    private void ShowPopUp(PopUpDisplay.PopupType type, string text, float duration)
    {
        if (popUpTemplate is null || popUpParent is null)
        {
            return;
        }
        // The template must carry a PopUpDisplay, because the result is used without a null check.
        var popup = Engine.Instantiate(popUpTemplate, Vector3.Zero, System.Numerics.Quaternion.Identity).GetComponent<PopUpDisplay>()!;
        popup.text = text;
        popup.type = type;
        popup.staticDuration = duration;
        // Called last, so that text, type and duration are already set when the pop-up is
        // displayed.
        popup.DisplayPopup(popUpParent);
    }
}
