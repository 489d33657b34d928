using System.Collections;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Tasks;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Settings.Preferences;

namespace Sparrowcap.Settings.Screen;

/// <summary>
/// An on/off setting (1 on, −1 off under <see cref="settingsName"/>): each tap flips and stores it. A toggle of a
/// group (the camera configurations) is one of several of which exactly one is on: tapping it switches the others
/// off, and tapping the one that is on changes nothing.
/// </summary>
public sealed class UserSettingsButton : Component
{
    public string settingsName = "";

    public Text? displayText;

    /// <summary>The generator of the group, for group toggles.</summary>
    public SettingsButtonManager? settingsButtonManager;

    public bool btnIsOn;

    public bool isToggleGroup;

    /// <summary>Shown while on.</summary>
    public SceneObject? selected;

    /// <summary>Shown while off.</summary>
    public SceneObject? deselected;

    public void Init(string text, string key, bool toggleGroup, SettingsButtonManager? manager)
    {
        if (displayText is not null)
        {
            displayText.Value = text;
        }
        settingsName = key;
        isToggleGroup = toggleGroup;
        settingsButtonManager = manager;
    }

    protected override void Start() => StartTask(ShowStoredState());

    /// <summary>The tap.</summary>
    public void OnToggleButton()
    {
        if (isToggleGroup)
        {
            if (btnIsOn)
            {
                return;
            }
            settingsButtonManager?.OnToggleXRCameraSetting(settingsName);
        }
        btnIsOn = !btnIsOn;
        SetUserPreference(settingsName, btnIsOn);
        ChangeSelectionToggleStatus(btnIsOn);
        Engine.Log.Info(settingsName + (btnIsOn ? "True" : "False"));
    }

    public void ChangeSelectionToggleStatus(bool status)
    {
        selected?.SetActive(status);
        deselected?.SetActive(!status);
    }

    public bool GetUserPreference(string key) => PlayerPrefsHandler.IfRunning(Engine)?.GetInt(key, -1) == 1;

    public void SetUserPreference(string key, bool status) => PlayerPrefsHandler.IfRunning(Engine)?.SetInt(key, status ? 1 : -1);

    private IEnumerator ShowStoredState()
    {
        yield return new WaitForEndOfFrame();
        btnIsOn = GetUserPreference(settingsName);
        ChangeSelectionToggleStatus(btnIsOn);
    }
}
