using Sparrowcap.Files.Log;
using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.UI;
using Sparrowcap.Recording.Controls;
using Sparrowcap.Scenes.Shared;
using Sparrowcap.Settings.Preferences;
using Sparrowcap.Shell.Hints;
using Sparrowcap.Shell.TrackingControls;

namespace Sparrowcap.Tests.Shell.Hints;

/// <summary>
/// A tracking scene on a staged tracking service with the session hints of one kind and the recording controls'
/// pop-ups; every hint is heard with the seconds since the hints started.
/// </summary>
internal sealed class HintsWorld
{
    public const float Step = 1f / 60f;

    /// <param name="faceFromStart">A face is in view from the very first camera frame.</param>
    public HintsWorld(ArSessionHints.TrackingType type, int? hintsPreference = 1, bool faceFromStart = false)
    {
        Engine = new EngineRuntime(new EngineOptions { Seed = 3 });
        if (hintsPreference is { } value)
        {
            Engine.Preferences.SetInt(PreferenceKeys.Hints, value);
        }
        Service = new StagedArService(Engine) { FaceVisible = faceFromStart };
        Engine.Scenes.Register("Tracking", scene =>
        {
            ArSceneSetup.AddSession(scene, Service);
            var origin = ArSceneSetup.AddOrigin(scene);
            if (type == ArSessionHints.TrackingType.FaceTracking)
            {
                ArSceneSetup.AddFaces(origin);
            }
            else
            {
                ArSceneSetup.AddPlanes(origin);
            }
            var controls = scene.CreateObject("Interface Manager");
            controls.Tag = TrackingButtonEventListner.InterfaceManagerTag;
            Input = controls.AddComponent<InputHandler>();
            var canvas = scene.CreateObject("Canvas").AddComponent<Canvas>();
            Input.PopupParent = MessagePanels.PopUpColumn(canvas.SceneObject, "PopUps").SceneObject;
            Input.PopupPrefab = MessagePanels.PopUpTemplate(900);
            Hints = controls.AddComponent<ArSessionHints>();
            Hints.type = type;
        });
        Engine.Scenes.LoadNow("Tracking");
        Hints!.TrackingStateChanged += text => Heard.Add((Engine.Time.Time - StartTime, text));
        Engine.Step();
        StartTime = Engine.Time.Time;
    }

    public EngineRuntime Engine { get; }

    public StagedArService Service { get; }

    public ArSessionHints Hints { get; private set; } = null!;

    public InputHandler Input { get; private set; } = null!;

    public float StartTime { get; }

    /// <summary>Every hint raised: seconds after the hints started, and the text.</summary>
    public List<(float Time, string Text)> Heard { get; } = [];

    public float Elapsed => Engine.Time.Time - StartTime;

    public ARCameraManager CameraManager => Engine.FindWithTag(ARTags.MainCamera)!.GetComponent<ARCameraManager>()!;

    /// <summary>Runs frames until <paramref name="seconds"/> after the hints started.</summary>
    public void RunUntil(float seconds)
    {
        while (Elapsed < seconds)
        {
            Engine.Step();
        }
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Engine.Step();
        }
    }

    /// <summary>The texts of the pop-ups on screen now.</summary>
    public IEnumerable<string> PopUpTexts => Input.PopupParent!.GetComponentsInChildren<PopUpDisplay>().Select(p => p.text);
}
