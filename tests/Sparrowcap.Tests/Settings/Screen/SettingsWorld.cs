using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Scenes;
using Sparrowcap.Platform.Storage;
using Sparrowcap.Platform.UI.Widgets;
using Sparrowcap.Scenes.SettingsScreen;
using Sparrowcap.Settings.Preferences;
using Sparrowcap.Settings.Screen;

namespace Sparrowcap.Tests.Settings.Screen;

/// <summary>
/// A headless engine with the real settings screen open, the camera configurations <c>known</c> stored in the
/// configuration slots in that order (as the camera reported them before), and the store set up by
/// <c>preferences</c>. The screen has shown the stored state once the world is made.
/// </summary>
internal sealed class SettingsWorld
{
    public SettingsWorld(string[]? known = null, Action<PreferenceStore>? preferences = null)
    {
        Engine = new EngineRuntime(new EngineOptions { ScreenWidth = 540, ScreenHeight = 960 });
        var store = Engine.Preferences;
        for (int i = 0; i < (known ?? []).Length; i++)
        {
            store.SetString(PreferenceKeys.CameraConfigSlot(i), known![i]);
        }
        preferences?.Invoke(store);
        Engine.Scenes.Register("Main", _ => { });
        Engine.Scenes.Register(SettingsScene.Name, SettingsScene.Build);
        Engine.Scenes.LoadNow("Main");
        Engine.Scenes.LoadNow(SettingsScene.Name, LoadSceneMode.Additive);
        Frames(2);
    }

    public EngineRuntime Engine { get; }

    public PreferenceStore Store => Engine.Preferences;

    public SceneObject List => Engine.Find(SettingsScene.ListName)!.FindChild("Content")!;

    /// <summary>The names of the list's rows, top to bottom.</summary>
    public List<string> Rows => [.. List.Children.Select(c => c.Name)];

    public UserSettingsButton Toggle(string name) => Engine.Find(name)!.GetComponent<UserSettingsButton>()!;

    public Slider Slider(string key) => Engine.Find("Slider " + key)!.GetComponent<Slider>()!;

    public string SliderText(string key) => Engine.Find("Slider " + key)!.Parent!.GetComponent<UserSettingsSlider>()!.displayText!.Value;

    /// <summary>A tap on the row, as a click delivers it.</summary>
    public void Tap(string name)
    {
        Engine.Find(name)!.GetComponent<Button>()!.Press();
        Frames(1);
    }

    /// <summary>Whether the row shows itself on: its on mark shown, its off mark hidden.</summary>
    public bool ShowsOn(string name)
    {
        var toggle = Toggle(name);
        Assert.NotEqual(toggle.selected!.ActiveSelf, toggle.deselected!.ActiveSelf);
        return toggle.selected.ActiveSelf;
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Engine.Step();
        }
    }
}
