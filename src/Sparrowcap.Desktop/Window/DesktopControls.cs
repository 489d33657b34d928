namespace Sparrowcap.Desktop.Window;

/// <summary>The window's keys and mouse actions, as the help overlay and --help list them.</summary>
public static class DesktopControls
{
    /// <summary>What to press, and what it does on the simulated phone.</summary>
    public static IReadOnlyList<(string Keys, string Action)> Rows { get; } =
    [
        ("Left mouse button", "touch the screen: tap, double-tap, hold, drag"),
        ("Left Ctrl + left mouse button", "a second finger, mirrored about the centre (pinch)"),
        ("Mouse wheel", "scroll the list under the pointer"),
        ("W / S", "move the phone forward / back"),
        ("A / D", "move the phone left / right"),
        ("Q / E", "move the phone down / up"),
        ("\u2190 / \u2192", "turn the phone left / right"),
        ("\u2191 / \u2193", "tilt the phone up / down"),
        ("R", "turn the phone between portrait and landscape"),
        ("F1 or ?", "show or hide these controls"),
        ("F12", "save a screenshot in the data folder's screenshots"),
    ];
}
