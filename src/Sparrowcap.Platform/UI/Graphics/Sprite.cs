using System.Numerics;

namespace Sparrowcap.Platform.UI.Graphics;

/// <summary>A named picture with its natural size; the renderer knows how to draw it (icons are drawn in code).</summary>
public sealed class Sprite(string name, float width, float height)
{
    public string Name { get; } = name;

    public Vector2 Size { get; } = new(width, height);

    public float Aspect => Size.Y == 0 ? 1 : Size.X / Size.Y;

    public override string ToString() => Name;
}

/// <summary>The icons the renderer draws in code.</summary>
public static class Icons
{
    public static readonly Sprite Record = Icon("record");
    public static readonly Sprite Stop = Icon("stop");
    public static readonly Sprite Folder = Icon("folder");
    public static readonly Sprite Gear = Icon("gear");
    public static readonly Sprite SwitchCamera = Icon("switch-camera");
    public static readonly Sprite Share = Icon("share");
    public static readonly Sprite Delete = Icon("delete");
    public static readonly Sprite Eye = Icon("eye");
    public static readonly Sprite Check = Icon("check");
    public static readonly Sprite Warning = Icon("warning");
    public static readonly Sprite Error = Icon("error");
    public static readonly Sprite Close = Icon("close");

    /// <summary>A circular arrow: start again.</summary>
    public static readonly Sprite Reset = Icon("reset");

    /// <summary>A camera body with its lens: a camera tracking recording.</summary>
    public static readonly Sprite Camera = Icon("camera");

    /// <summary>A face with two eyes: a face tracking recording.</summary>
    public static readonly Sprite Face = Icon("face");

    /// <summary>An arrow pointing left: go back.</summary>
    public static readonly Sprite Back = Icon("back");

    /// <summary>A chevron pointing right: opens something further.</summary>
    public static readonly Sprite Chevron = Icon("chevron");

    public static readonly Sprite Heart = Icon("heart");

    /// <summary>Four corner brackets around a dot: the camera's focus.</summary>
    public static readonly Sprite Focus = Icon("focus");

    /// <summary>Two upright bars: hold playback.</summary>
    public static readonly Sprite Pause = Icon("pause");

    /// <summary>A triangle pointing right: play on.</summary>
    public static readonly Sprite Play = Icon("play");

    /// <summary>A rising line over an axis: show the graphs.</summary>
    public static readonly Sprite Chart = Icon("chart");

    /// <summary>A filled five-pointed star: a starred take.</summary>
    public static readonly Sprite Star = Icon("star");

    /// <summary>The star's outline: a take without a star.</summary>
    public static readonly Sprite StarOutline = Icon("star-outline");

    public static IReadOnlyList<Sprite> All { get; } = [Record, Stop, Folder, Gear, SwitchCamera, Share, Delete, Eye, Check, Warning, Error, Close, Reset, Camera, Face, Back, Chevron, Heart, Focus, Pause, Play, Chart, Star, StarOutline];

    private static Sprite Icon(string name) => new("icon/" + name, 64, 64);
}
