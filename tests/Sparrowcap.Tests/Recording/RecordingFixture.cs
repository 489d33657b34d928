using System.Text.Json;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Recording;
using Sparrowcap.Testing;

namespace Sparrowcap.Tests.Recording;

/// <summary>
/// A headless engine whose persistent folder is a temp folder, with a tracking data manager on the object tagged
/// "manager" and a button that presses record during a frame's updates, as the on-screen control does.
/// </summary>
internal sealed class RecordingFixture : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly RecordButton button;

    /// <param name="clock">The engine's frame clock; a fixed 1/60 s step unless given.</param>
    public RecordingFixture(IFrameClock? clock = null)
    {
        Engine = new EngineRuntime(new EngineOptions { PersistentDataPath = temp.Path, WallClock = Clock, Clock = clock ?? new FixedStepClock() });
        Engine.Scenes.Register("Tracking", _ => { });
        Engine.Scenes.LoadNow("Tracking");
        var managerObject = Engine.CreateObject("Manager");
        managerObject.Tag = TrackingDataManager.ManagerTag;
        Manager = managerObject.AddComponent<TrackingDataManager>();
        button = managerObject.AddComponent<RecordButton>();
        Engine.Step();
    }

    public FixedWallClock Clock { get; } = new(new DateTime(2021, 5, 1, 9, 4, 7));

    public EngineRuntime Engine { get; }

    public TrackingDataManager Manager { get; }

    public string DataPath => temp.Path;

    public T AddRecorder<T>(string name) where T : Component, new()
    {
        var obj = Engine.CreateObject(name);
        var recorder = obj.AddComponent<T>();
        Manager.SetRecorderReference(obj);
        return recorder;
    }

    /// <summary>Runs one frame in which the record button is pressed.</summary>
    public void Press()
    {
        button.pressed = true;
        Engine.Step();
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Engine.Step();
        }
    }

    /// <summary>A whole recording: the start frame, <paramref name="framesBetween"/> frames, and the stop frame.</summary>
    public void Record(int framesBetween)
    {
        Press();
        Frames(framesBetween);
        Press();
        Frames(2);
    }

    public static string[] Lines(string path)
    {
        string text = File.ReadAllText(path);
        Assert.EndsWith("\n", text);
        return text[..^1].Split('\n');
    }

    /// <summary>Parses a finished stream with the strict default reader: no trailing commas, comments or trailing content.</summary>
    public static JsonDocument Document(string path) => JsonDocument.Parse(File.ReadAllBytes(path));

    public void Dispose() => temp.Dispose();

    private sealed class RecordButton : Component
    {
        public bool pressed;

        protected override void Update()
        {
            if (pressed)
            {
                pressed = false;
                Engine.FindWithTag(TrackingDataManager.ManagerTag)!.GetComponent<TrackingDataManager>()!.ToggleRecording();
            }
        }
    }
}
