using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Settings.Preferences;

namespace Sparrowcap.LiveLink;

/// <summary>
/// Whether the tracking scenes send to Blender, and where: the "liveLink" and "liveLinkTarget" preferences, or the
/// target the command line gave for this run (which switches the link on without changing the preferences).
/// </summary>
public sealed record LiveLinkSettings(bool Enabled, LiveLinkTarget? Target, string TargetText, string? Problem)
{
    private static readonly EngineLocal<RunTarget> m_RunTarget = new();

    /// <summary>Sends to <paramref name="target"/> for the rest of the engine's run, whatever the preferences say.</summary>
    public static void UseForThisRun(EngineRuntime engine, LiveLinkTarget target) => m_RunTarget.For(engine).Target = target;

    public static LiveLinkSettings Read(EngineRuntime engine)
    {
        if (m_RunTarget.For(engine).Target is { } given)
        {
            return new LiveLinkSettings(true, given, given.Text, null);
        }
        var preferences = engine.Preferences;
        bool on = preferences.GetInt(PreferenceKeys.LiveLink, -1) == 1;
        string text = preferences.GetString(PreferenceKeys.LiveLinkTarget, LiveLinkTarget.DefaultText);
        return LiveLinkTarget.TryParse(text, out var target, out string? error)
            ? new LiveLinkSettings(on, target, target.Text, null)
            : new LiveLinkSettings(on, null, text, error);
    }

    private sealed class RunTarget
    {
        public LiveLinkTarget? Target;
    }
}
