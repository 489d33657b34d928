using Sparrowcap.Files.Log;
using Sparrowcap.Platform.AR.Simulation;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.UI;
using Sparrowcap.Platform.UI.Widgets;
using Sparrowcap.Recording;
using Sparrowcap.Recording.Controls;
using Sparrowcap.Scenes.CameraTracker;
using Sparrowcap.Scenes.FaceMeshTracker;
using Sparrowcap.Shell.Scenes;
using Sparrowcap.Shell.TrackingControls;
using Sparrowcap.Testing;
using Sparrowcap.Tests.Shell;

namespace Sparrowcap.Tests.Scenes.TrackingScreen;

/// <summary>
/// The real "Main" and tracking scenes on the simulated device, beside empty stand-ins for the other screens, with
/// recordings written to a temporary data folder. Starts in "Camera Tracker" once its recorders have registered.
/// </summary>
internal sealed class TrackingWorld : IDisposable
{
    private readonly TempFolder temp = new();

    /// <param name="sideways">The phone is held in landscape when the app starts.</param>
    public TrackingWorld(string startScene = SceneNames.CameraTracker, bool sideways = false)
    {
        Engine = new EngineRuntime(new EngineOptions
        {
            Seed = 5,
            PersistentDataPath = temp.Path,
            WallClock = new FixedWallClock(new DateTime(2024, 6, 7, 8, 9, 10)),
        });
        var simulation = new ArSimulation(Engine);
        if (sideways)
        {
            simulation.Device.ToggleOrientation();
        }
        ShellFixture.RegisterMainBesideEmptyScreens(Engine);
        Engine.Scenes.Register(SceneNames.CameraTracker, s => CameraTrackerScene.Build(s, simulation));
        Engine.Scenes.Register(SceneNames.FaceMeshTracker, s => FaceMeshTrackerScene.Build(s, simulation));
        Engine.Scenes.LoadNow(SceneNames.Main);
        StateMachine.GetInstance(Engine)!.startScene = startScene;
        Frames(10);
        Assert.True(Engine.Scenes.IsLoaded(startScene), $"{startScene} did not load");
    }

    public EngineRuntime Engine { get; }

    public string DataPath => temp.Path;

    public TrackingButtonEventListner Listener => Interface.GetComponent<TrackingButtonEventListner>()!;

    public InputHandler Input => Interface.GetComponent<InputHandler>()!;

    public TrackingDataManager Manager => Engine.FindWithTag(TrackingDataManager.ManagerTag)!.GetComponent<TrackingDataManager>()!;

    public RecordButton RecordLook => Engine.Find(TrackingButtonEventListner.ButtonInput.Record.ToString())!.GetComponent<RecordButton>()!;

    public SceneObject Finished => Input.OnFinishRecordingPrefab!;

    public SceneObject Timer => Input.Timer!;

    public StateMachine Machine => StateMachine.GetInstance(Engine)!;

    /// <summary>The texts of the pop-ups on screen now.</summary>
    public string[] PopUpTexts => [.. Input.PopupParent!.GetComponentsInChildren<PopUpDisplay>().Select(p => p.text)];

    public IEnumerable<string> Screens => Engine.Scenes.LoadedScenes.Select(s => s.Name).Where(n => n != SceneNames.Main);

    private SceneObject Interface => Engine.FindWithTag(TrackingButtonEventListner.InterfaceManagerTag)!;

    /// <summary>Presses the button named <paramref name="name"/> as a click would, and lets the frame end.</summary>
    public void Press(string name)
    {
        var button = Engine.Find(name)?.GetComponent<Button>();
        Assert.True(button is { IsInteractable: true }, $"no pressable button {name}");
        button!.Press();
        Frames(1);
    }

    /// <summary>Where the named widget lies on the screen once its canvas is laid out (counted from the bottom).</summary>
    public UiRect ScreenRectOf(string name)
    {
        var obj = Engine.Find(name)!;
        obj.GetComponentInParent<Canvas>()!.UpdateLayout();
        return obj.GetComponent<RectTransform>()!.ScreenRect;
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Engine.Step();
        }
    }

    public void Dispose() => temp.Dispose();
}
