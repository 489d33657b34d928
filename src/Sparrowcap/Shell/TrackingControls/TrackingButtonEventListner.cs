using Sparrowcap.Files;
using Sparrowcap.Files.Browser;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Recording.Controls;
using Sparrowcap.Shell.Scenes;
using Sparrowcap.Shell.Session;

namespace Sparrowcap.Shell.TrackingControls;

/// <summary>
/// What the tracking scene's buttons do. While waiting, every press first clears the pop-ups and the finish object;
/// the record button starts a recording, the others leave the scene through the state machine. While recording,
/// the record button stops it and the others (the session reset too) are refused with a pop-up. Sits beside the <see cref="InputHandler"/>
/// on the object tagged "interfaceManager".
/// </summary>
public sealed class TrackingButtonEventListner : Component
{
    /// <summary>The tag of each screen's controller object, where the screen's buttons find their handlers.</summary>
    public const string InterfaceManagerTag = FilebrowserEventListener.InterfaceManagerTag;

    public const string NoFaceTrackingText = "your device doesn't feature face tracking";
    public const string SwitchRefusedText = "failed to switch tracking type";
    public const string BrowserRefusedText = "failed to open file browser";
    public const string SettingsRefusedText = "failed to open settings";
    public const string StartRefusedText = "failed to start recording";
    public const string ResetRefusedText = "failed to reset session";

    public enum ButtonInput
    {
        Record = 0,
        Switch = 1,
        Filebrowser = 2,
        Settings = 3,
    }

    public enum TrackingState
    {
        Pendling = 0,
        Tracking = 1,
    }

    public InputHandler? inputHandler;

    /// <summary>Hidden before the controls leave the scene through a state change.</summary>
    public SceneObject? FlexRecorderEvent;

    /// <summary>The last button pressed.</summary>
    public ButtonInput buttonInput;

    public TrackingState trackingState = TrackingState.Pendling;

    public string paragraph = "";

    private ButtonInput ButtonInputEvent
    {
        get => buttonInput;
        set
        {
            buttonInput = value;
            OnInputEvent();
        }
    }

    // A recording that ended without a press (its files could not be written) leaves the controls waiting again.
    protected override void Update()
    {
        if (trackingState == TrackingState.Tracking && !InputHandler.IsRecording(Engine))
        {
            trackingState = TrackingState.Pendling;
        }
    }

    protected override void Start()
    {
        inputHandler = GetComponent<InputHandler>();
        trackingState = TrackingState.Pendling;
        paragraph = FileManagement.GetParagraph();
    }

    /// <summary>The entry of every tracking-scene button.</summary>
    public void TrackingSceneButtonInput(TrackingButtonComponent input) => Press(input.type);

    /// <summary>Does what pressing the button <paramref name="input"/> does (also for the session script's hooks).</summary>
    public void Press(ButtonInput input)
    {
        Engine.Log.Info(input.ToString());
        ButtonInputEvent = input;
    }

    /// <summary>
    /// The session reset button: refused with a pop-up while recording (a reset reloads the scene, which would cut the
    /// recording off); otherwise it clears the pop-ups and leaves like the other buttons.
    /// </summary>
    public void ResetSessionInput(ResetSessionButton reset)
    {
        Engine.Log.Info("ResetSession");
        if (trackingState == TrackingState.Tracking)
        {
            Popup(ResetRefusedText + paragraph);
            return;
        }
        inputHandler?.PurgeOrphanPopups();
        FlexRecorderEvent?.SetActive(false);
        reset.ResetArSession();
    }

    private void OnInputEvent()
    {
        switch (trackingState)
        {
            case TrackingState.Tracking:
                WhileTrackingInputEvent();
                break;
            case TrackingState.Pendling:
                WhilePendlingInputEvent();
                break;
        }
    }

    private void WhilePendlingInputEvent()
    {
        inputHandler?.PurgeOrphanPopups();
        switch (ButtonInputEvent)
        {
            case ButtonInput.Record:
                if (inputHandler?.StartTracking() == true)
                {
                    trackingState = TrackingState.Tracking;
                }
                else
                {
                    Popup(StartRefusedText + paragraph);
                }
                break;
            case ButtonInput.Switch:
                if (AsyncSceneManager.loadedScene == SceneNames.CameraTracker && DeviceManager.GetInstance(Engine)?.device == DeviceManager.Device.iOS)
                {
                    Popup(NoFaceTrackingText);
                }
                else
                {
                    Leave(StateMachine.State.SwitchTrackingType);
                }
                break;
            case ButtonInput.Filebrowser:
                Leave(StateMachine.State.Filebrowser);
                break;
            case ButtonInput.Settings:
                Leave(StateMachine.State.Settings);
                break;
        }
    }

    private void WhileTrackingInputEvent()
    {
        switch (ButtonInputEvent)
        {
            case ButtonInput.Record:
                inputHandler?.StopTrackingAndSerializeData();
                trackingState = TrackingState.Pendling;
                break;
            case ButtonInput.Switch:
                Popup(SwitchRefusedText + paragraph);
                break;
            case ButtonInput.Filebrowser:
                Popup(BrowserRefusedText + paragraph);
                break;
            case ButtonInput.Settings:
                Popup(SettingsRefusedText + paragraph);
                break;
        }
    }

    private void Leave(StateMachine.State state)
    {
        FlexRecorderEvent?.SetActive(false);
        if (StateMachine.GetInstance(Engine) is { } machine)
        {
            machine.appState = state;
            machine.UpdateState();
        }
    }

    private void Popup(string message) => inputHandler?.GeneratedFilePopup(message, "");
}
