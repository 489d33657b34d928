using System.Numerics;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Settings.Preferences;

namespace Sparrowcap.Settings.Screen;

/// <summary>
/// Makes the settings screen's camera configuration toggles, one per configuration the app knows, directly after
/// the video settings header, and keeps them a group in which exactly one is on.
/// </summary>
public sealed class SettingsButtonManager : Component
{
    /// <summary>A toggle carrying a <see cref="UserSettingsButton"/>.</summary>
    public Template? SettingsButtonPrefab;

    /// <summary>The generated toggles follow this object.</summary>
    public SceneObject? videoSettingsHeader;

    /// <summary>The container of the settings list.</summary>
    public SceneObject? SettingsObjParent;

    public List<SettingButtonData> recordingSettings = [];

    protected override void Start() => GenerateSettingsButtons();

    public void GenerateSettingsButtons()
    {
        if (PlayerPrefsHandler.IfRunning(Engine) is { CameraConfigList.Count: > 0 })
        {
            GenerateRecordingSettingsButtons();
        }
    }

    /// <summary>Makes the toggles anew unless there are as many as known configurations.</summary>
    public void GenerateRecordingSettingsButtons()
    {
        var configs = PlayerPrefsHandler.IfRunning(Engine)?.CameraConfigList ?? [];
        if (recordingSettings.Count == configs.Count)
        {
            return;
        }
        foreach (var entry in recordingSettings)
        {
            if (entry.obj is { } obj)
            {
                Engine.Destroy(obj);
            }
        }
        recordingSettings.Clear();
        foreach (string config in configs)
        {
            recordingSettings.Add(new SettingButtonData { displayName = config, userPrefsName = config });
        }
        GenerateButtons(recordingSettings, true);
    }

    /// <summary>
    /// Makes a toggle for each entry that has none, each inserted directly after the header, so the list shows them
    /// last entry first.
    /// </summary>
    public void GenerateButtons(List<SettingButtonData> list, bool isToggleGroup)
    {
        if (SettingsButtonPrefab is null || SettingsObjParent is null || videoSettingsHeader is null)
        {
            Engine.Log.Error($"{this}: the toggle template, the list or the video settings header is not set, so no configuration toggles are made");
            return;
        }
        foreach (var entry in list)
        {
            if (entry.obj is not null)
            {
                break;
            }
            var obj = Engine.Instantiate(SettingsButtonPrefab, Vector3.Zero, Quaternion.Identity, SettingsObjParent);
            entry.obj = obj;
            // Scripts press a configuration's toggle by its description.
            obj.Name = entry.displayName;
            obj.GetComponent<UserSettingsButton>()?.Init(entry.displayName, entry.userPrefsName, isToggleGroup, this);
            obj.SetSiblingIndex(videoSettingsHeader.GetSiblingIndex() + 1);
            obj.Transform.LocalScale = Vector3.One;
        }
    }

    /// <summary>Switches every configuration toggle but the one of <paramref name="name"/> off, in the store too.</summary>
    public void OnToggleXRCameraSetting(string name)
    {
        var prefs = PlayerPrefsHandler.IfRunning(Engine);
        foreach (var entry in recordingSettings)
        {
            if (entry.userPrefsName == name)
            {
                continue;
            }
            prefs?.SetInt(entry.userPrefsName, -1);
            if (entry.obj?.GetComponent<UserSettingsButton>() is { } toggle)
            {
                toggle.ChangeSelectionToggleStatus(false);
                toggle.btnIsOn = false;
            }
        }
    }
}
