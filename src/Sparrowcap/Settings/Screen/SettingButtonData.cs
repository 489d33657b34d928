using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Settings.Screen;

/// <summary>One generated toggle of the settings screen: its label, the preference it controls, and the toggle once made.</summary>
public sealed class SettingButtonData
{
    public string displayName = "";

    public string userPrefsName = "";

    /// <summary>The toggle made for this entry; null until made.</summary>
    public SceneObject? obj;
}
