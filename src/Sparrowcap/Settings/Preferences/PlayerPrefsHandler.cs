using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Settings.Preferences;

/// <summary>
/// The app's one door to its persistent settings (the engine's preference store), the first-run defaults, and the
/// AR camera configurations the device offers, kept in numbered slots so that the settings screen can list them
/// before the camera has reported any.
/// </summary>
public sealed class PlayerPrefsHandler : Singleton<PlayerPrefsHandler>
{
    /// <summary>Slots read back at start; a device may have written more.</summary>
    public const int LoadedCameraConfigSlots = 6;

    /// <summary>The known camera configurations, as their description texts.</summary>
    public List<string> CameraConfigList { get; } = [];

    /// <summary>
    /// The instance of <paramref name="engine"/>, or null without a warning once it has shut down (the app quits):
    /// for components whose work simply ends then.
    /// </summary>
    public static PlayerPrefsHandler? IfRunning(EngineRuntime engine) => IsShutDown(engine) ? null : GetInstance(engine);

    protected override void Awake()
    {
        if (CameraConfigList.Count == 0)
        {
            LoadPlayerPrefCameraConfigs();
        }
    }

    public int GetInt(string key, int defaultValue) => Engine.Preferences.GetInt(key, defaultValue);

    /// <summary>The stored float; a stored integer reads as its value.</summary>
    public float GetFloat(string key, float defaultValue) => Engine.Preferences.GetFloat(key, defaultValue);

    public string GetString(string key, string defaultValue) => Engine.Preferences.GetString(key, defaultValue);

    public void SetInt(string key, int value) => Engine.Preferences.SetInt(key, value);

    public void SetFloat(string key, float value) => Engine.Preferences.SetFloat(key, value);

    public void SetString(string key, string value) => Engine.Preferences.SetString(key, value);

    /// <summary>Writes what is pending now; the store already saves each change as it is made.</summary>
    public void SavePreferences() => Engine.Preferences.Save();

    /// <summary>Deletes every preference and writes the first-run defaults, "firstTimeUser" set to <paramref name="firstTimeUser"/>.</summary>
    public void SetFirstTimeUserPrefs(int firstTimeUser)
    {
        Engine.Log.Info("Set first time user player preferences");
        var store = Engine.Preferences;
        store.DeleteAll();
        store.SetInt(PreferenceKeys.FirstTimeUser, firstTimeUser);
        store.SetInt(PreferenceKeys.Default, 1);
        store.SetString(PreferenceKeys.Scene, PreferenceKeys.FirstRunScene);
        store.SetInt(PreferenceKeys.Tutorial, 1);
        store.SetInt(PreferenceKeys.Hints, 1);
        store.SetInt(PreferenceKeys.RecordCam, 1);
        store.SetInt(PreferenceKeys.Autofocus, 1);
        store.SetFloat(PreferenceKeys.PointDensity, 0.05f);
        store.SetInt(PreferenceKeys.Bitrate, 8);
        store.SetInt(PreferenceKeys.Vidzip, 1);
    }

    /// <summary>Appends the stored configurations of the first six slots, skipping empty ones.</summary>
    public void LoadPlayerPrefCameraConfigs()
    {
        for (int slot = 0; slot < LoadedCameraConfigSlots; slot++)
        {
            string config = GetString(PreferenceKeys.CameraConfigSlot(slot), "");
            if (config.Length > 0)
            {
                CameraConfigList.Add(config);
                Engine.Log.Info(config);
            }
        }
    }

    /// <summary>
    /// Takes the configurations the camera reports, when their number differs from the known ones: each new text is
    /// stored in the slot of its position in <paramref name="available"/> (a repeated text leaves its slot free).
    /// </summary>
    public void ReferenceAvailableXRCameraConfigs(IReadOnlyList<string> available)
    {
        if (available.Count == CameraConfigList.Count)
        {
            return;
        }
        Engine.Log.Info("initializing available user camera config preferences");
        CameraConfigList.Clear();
        for (int i = 0; i < available.Count; i++)
        {
            if (CameraConfigList.Contains(available[i]))
            {
                continue;
            }
            SetString(PreferenceKeys.CameraConfigSlot(i), available[i]);
            CameraConfigList.Add(available[i]);
        }
    }

    /// <summary>Marks <paramref name="config"/> as the preferred configuration (1) and every other known one −1.</summary>
    public void SetDefaultXRCameraConfig(string config)
    {
        Engine.Log.Info("setting default camera config value");
        foreach (string known in CameraConfigList)
        {
            SetInt(known, known == config ? 1 : -1);
        }
    }
}
