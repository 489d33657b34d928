using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.UI.Graphics;

namespace Sparrowcap.LiveLink;

/// <summary>
/// The small chip on a tracking screen that says the live link is on and where it sends ("Live link to
/// 127.0.0.1:41234"), with the problem that keeps it from arriving while there is one. Hidden while the link is off.
/// </summary>
public sealed class LiveLinkChip : Component
{
    public const string Prefix = "Live link to ";

    public LiveLinkSender? sender;

    public Text? label;

    /// <summary>The chip's panel, shown only while the link is on.</summary>
    public SceneObject? panel;

    // What the label shows now: its text is made again only when the problem changes.
    private string? shownProblem = "";

    protected override void Update()
    {
        if (sender is null || label is null || panel is null)
        {
            return;
        }
        var status = sender.Status;
        if (panel.ActiveSelf != status.Enabled)
        {
            panel.SetActive(status.Enabled);
        }
        if (status.Enabled && !ReferenceEquals(shownProblem, status.Problem))
        {
            shownProblem = status.Problem;
            label.Value = Describe(status);
        }
    }

    /// <summary>What the chip says for <paramref name="status"/>.</summary>
    public static string Describe(LiveLinkStatus status) =>
        status.Problem is { } problem ? Prefix + status.TargetText + " · " + problem : Prefix + status.TargetText;
}
