using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Scenes;
using Sparrowcap.Platform.Media;
using Sparrowcap.Platform.Storage;
using Sparrowcap.Recording;
using Sparrowcap.Settings.Preferences;
using Sparrowcap.Testing;

namespace Sparrowcap.Tests.Recording;

/// <summary>
/// A headless engine with a temp persistent folder and one tracking scene built on a scripted tracking service, and
/// a record button pressed during a frame's updates. The scene loads at once and its recorders have registered
/// after <see cref="Settle"/>.
/// </summary>
internal sealed class ArRecordingFixture : IDisposable
{
    public const string SceneName = "Tracking";

    private readonly TempFolder temp = new();
    private bool pressed;

    public ArRecordingFixture(
        Action<Scene, IArTrackingService> build,
        Action<ScriptedArService>? service = null,
        Action<PreferenceStore>? preferences = null,
        bool defaultOn = true,
        int screenWidth = 540,
        int screenHeight = 960,
        IVideoRecorder? videoRecorder = null,
        IFileSystem? files = null)
    {
        Engine = new EngineRuntime(new EngineOptions
        {
            FileSystem = files ?? new LocalFileSystem(),
            PersistentDataPath = temp.Path,
            WallClock = new FixedWallClock(new DateTime(2021, 5, 1, 9, 4, 7)),
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
        });
        IVideoRecorder.Installed.Put(Engine, videoRecorder);
        if (defaultOn)
        {
            Engine.Preferences.SetInt(PreferenceKeys.Default, 1);
        }
        preferences?.Invoke(Engine.Preferences);
        Service = new ScriptedArService(Engine) { Delivering = false };
        service?.Invoke(Service);
        Engine.Scenes.Register(SceneName, scene => build(scene, Service));
        Engine.Scenes.LoadNow(SceneName);
        Engine.EarlyUpdate += () =>
        {
            if (pressed)
            {
                pressed = false;
                Manager.ToggleRecording();
            }
        };
    }

    public EngineRuntime Engine { get; }

    public ScriptedArService Service { get; }

    public TrackingDataManager Manager => Engine.FindWithTag(TrackingDataManager.ManagerTag)!.GetComponent<TrackingDataManager>()!;

    public string DataPath => temp.Path;

    public string Folder => Manager.folderPath;

    /// <summary>The stream file of the current (or last) recording with the suffix.</summary>
    public string Stream(string suffix) => $"{Folder}/{Path.GetFileName(Folder)[..19]}_{suffix}.json";

    /// <summary>Runs the frames in which the scene starts and its registry registers its recorders.</summary>
    public ArRecordingFixture Settle()
    {
        Frames(3);
        return this;
    }

    /// <summary>Runs one frame in which the record button is pressed (after the tracking service's update).</summary>
    public void Press()
    {
        pressed = true;
        Engine.Step();
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Engine.Step();
        }
    }

    /// <summary>Runs frames with camera frames coming (or not), then sets the delivery back to what it was.</summary>
    public void Frames(int count, bool delivering)
    {
        bool before = Service.Delivering;
        Service.Delivering = delivering;
        Frames(count);
        Service.Delivering = before;
    }

    public void Dispose() => temp.Dispose();
}
