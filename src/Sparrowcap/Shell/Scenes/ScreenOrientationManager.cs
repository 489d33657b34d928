using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Shell.Scenes;

/// <summary>
/// The orientation the app allows: portrait only, or rotation with the device (the tracking scenes). Class-wide; the
/// state machine is its only user.
/// </summary>
public static class ScreenOrientationManager
{
    public enum Orientation
    {
        Portrait = 0,
        Auto = 1,
    }

    private static readonly EngineLocal<Holder> m_Orientation = new();

#pragma warning disable IDE1006 // the published name
    /// <summary>The allowed orientation; writing it applies it at once.</summary>
    public static Orientation setOrientation
    {
        get => m_Orientation.Current.Value;
        set
        {
            m_Orientation.Current.Value = value;
            AttemptToChangeOrientation();
        }
    }
#pragma warning restore IDE1006

    private static EngineRuntime Engine => EngineRuntime.Current ?? throw new InvalidOperationException("No engine is running, so there is no screen.");

    /// <summary>Applies the orientation; a refusal of the platform is logged and the app carries on.</summary>
    public static void AttemptToChangeOrientation()
    {
        var orientation = m_Orientation.Current.Value;
        try
        {
            SetScreenOrientation(orientation);
        }
        catch (Exception e)
        {
            Engine.Log.Failure($"Cannot set {orientation} screen orientation", e);
        }
    }

    public static void SetScreenOrientation(Orientation orientation)
    {
        var screen = Engine.Screen;
        switch (orientation)
        {
            case Orientation.Auto:
                SetAutoRotation(true);
                screen.Orientation = ScreenOrientation.AutoRotation;
                break;
            case Orientation.Portrait:
                SetAutoRotation(false);
                screen.Orientation = ScreenOrientation.Portrait;
                break;
        }
    }

    /// <summary>Whether the screen may turn to either landscape side.</summary>
    public static void SetAutoRotation(bool cur)
    {
        var screen = Engine.Screen;
        screen.AutorotateToLandscapeLeft = cur;
        screen.AutorotateToLandscapeRight = cur;
    }

    private sealed class Holder
    {
        public Orientation Value = Orientation.Portrait;
    }
}
