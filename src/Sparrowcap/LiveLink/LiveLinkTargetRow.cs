using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.UI.Graphics;

namespace Sparrowcap.LiveLink;

/// <summary>The settings row that shows where the live link sends (and that the command line chose it, when it did).</summary>
public sealed class LiveLinkTargetRow : Component
{
    public Text? value;

    protected override void Start()
    {
        if (value is null)
        {
            return;
        }
        var settings = LiveLinkSettings.Read(Engine);
        value.Value = settings.Problem is null ? settings.TargetText : settings.TargetText + " (not HOST:PORT)";
    }
}
