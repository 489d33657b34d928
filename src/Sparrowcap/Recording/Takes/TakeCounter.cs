using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Recording.Manifest;
using Sparrowcap.Settings.Preferences;

namespace Sparrowcap.Recording.Takes;

/// <summary>
/// The slate the next take is filmed on and its take number, kept in the preferences so that they survive a restart:
/// each recording takes the current number and the next one counts on; a new slate starts again at take 1.
/// </summary>
public static class TakeCounter
{
    /// <summary>The slate of the next take; empty while none was set.</summary>
    public static string Slate(EngineRuntime engine) => engine.Preferences.GetString(PreferenceKeys.TakeSlate, "");

    /// <summary>The number the next take gets, from 1.</summary>
    public static int NextNumber(EngineRuntime engine) => Math.Max(1, engine.Preferences.GetInt(PreferenceKeys.TakeNumber, 1));

    /// <summary>"Scene 12 · Take 3", or "Take 3" without a slate: what the next take will be called.</summary>
    public static string Describe(EngineRuntime engine) => Describe(Slate(engine), NextNumber(engine));

    public static string Describe(string slate, int number) =>
        (slate.Length > 0 ? slate + " · " : "") + "Take " + number.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Films the next takes on <paramref name="slate"/>; a slate other than the current one starts at take 1.</summary>
    public static void SetSlate(EngineRuntime engine, string slate)
    {
        string trimmed = slate.Trim();
        if (trimmed == Slate(engine))
        {
            return;
        }
        engine.Preferences.SetString(PreferenceKeys.TakeSlate, trimmed);
        engine.Preferences.SetInt(PreferenceKeys.TakeNumber, 1);
    }

    /// <summary>The next take gets <paramref name="number"/> (from 1).</summary>
    public static void SetNextNumber(EngineRuntime engine, int number)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(number, 1);
        engine.Preferences.SetInt(PreferenceKeys.TakeNumber, number);
    }

    /// <summary>
    /// Films the next takes on a replayed take's slate, counting on from it: its slate, and a take number after both
    /// the replayed take's and the one the slate had reached.
    /// </summary>
    public static void ContinueFrom(EngineRuntime engine, ManifestTake replayed)
    {
        int reached = replayed.slate == Slate(engine) ? NextNumber(engine) : 1;
        SetSlate(engine, replayed.slate);
        SetNextNumber(engine, Math.Max(reached, replayed.number + 1));
    }

    /// <summary>The take a recording starting now gets; the number counts on for the next one.</summary>
    public static ManifestTake TakeNext(EngineRuntime engine)
    {
        var take = new ManifestTake { slate = Slate(engine), number = NextNumber(engine) };
        engine.Preferences.SetInt(PreferenceKeys.TakeNumber, take.number + 1);
        return take;
    }
}
