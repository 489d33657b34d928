using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.UI.Graphics;

namespace Sparrowcap.Settings.Screen;

/// <summary>The title of a section of the settings screen.</summary>
public sealed class UserSettingsTitel : Component
{
    public Text? displayText;

    public void Init(string text)
    {
        if (displayText is not null)
        {
            displayText.Value = text;
        }
    }
}
