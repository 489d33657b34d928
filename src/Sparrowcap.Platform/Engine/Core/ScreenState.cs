namespace Sparrowcap.Platform.Engine.Core;

public enum ScreenOrientation
{
    Portrait,
    PortraitUpsideDown,
    LandscapeLeft,
    LandscapeRight,
    AutoRotation,
}

/// <summary>How long the screen stays on without input.</summary>
public enum SleepTimeout
{
    SystemSetting,
    NeverSleep,
}

/// <summary>The screen (the window on a desktop): size in pixels, orientation and the rotation wishes of the app.</summary>
public sealed class ScreenState(int width, int height)
{
    private ScreenOrientation orientation = width > height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;

    public int Width { get; private set; } = width;

    public int Height { get; private set; } = height;

    /// <summary>The requested orientation; AutoRotation lets the device decide within the autorotate flags.</summary>
    public ScreenOrientation Orientation
    {
        get => orientation;
        set
        {
            orientation = value;
            if (value != ScreenOrientation.AutoRotation)
            {
                ApplyDeviceOrientation(value);
            }
            OrientationRequested?.Invoke(value);
        }
    }

    /// <summary>The orientation the screen shows now (never AutoRotation).</summary>
    public ScreenOrientation CurrentOrientation { get; private set; } = width > height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;

    public bool AutorotateToPortrait { get; set; } = true;

    public bool AutorotateToPortraitUpsideDown { get; set; }

    public bool AutorotateToLandscapeLeft { get; set; } = true;

    public bool AutorotateToLandscapeRight { get; set; } = true;

    public SleepTimeout SleepTimeout { get; set; } = SleepTimeout.SystemSetting;

    public bool IsLandscape => Width > Height;

    /// <summary>Raised when the app asks for an orientation (the window host resizes itself to match).</summary>
    public event Action<ScreenOrientation>? OrientationRequested;

    public event Action? SizeChanged;

    /// <summary>The host reports a new size (window resized).</summary>
    public void SetSize(int width, int height)
    {
        if (width == Width && height == Height)
        {
            return;
        }
        Width = System.Math.Max(1, width);
        Height = System.Math.Max(1, height);
        SizeChanged?.Invoke();
    }

    /// <summary>
    /// The device was turned. The screen follows when the requested orientation allows it (AutoRotation with the
    /// matching flag, or exactly that orientation); returns whether it did.
    /// </summary>
    public bool RotateDevice(ScreenOrientation deviceOrientation)
    {
        bool allowed = orientation == deviceOrientation || (orientation == ScreenOrientation.AutoRotation && deviceOrientation switch
        {
            ScreenOrientation.Portrait => AutorotateToPortrait,
            ScreenOrientation.PortraitUpsideDown => AutorotateToPortraitUpsideDown,
            ScreenOrientation.LandscapeLeft => AutorotateToLandscapeLeft,
            ScreenOrientation.LandscapeRight => AutorotateToLandscapeRight,
            _ => false,
        });
        if (allowed)
        {
            ApplyDeviceOrientation(deviceOrientation);
        }
        return allowed;
    }

    private void ApplyDeviceOrientation(ScreenOrientation o)
    {
        CurrentOrientation = o;
        bool wantLandscape = o is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight;
        if (wantLandscape != IsLandscape)
        {
            SetSize(Height, Width);
        }
    }
}
