/*
 * Holds four inset amounts that LayoutGroup takes off its size and adds to its preferred size;
 * being a mutable class, one instance given to several groups shares its edits among them.
 */
using Sparrowcap.Platform.Engine.Core;
namespace Sparrowcap.Platform.UI;

/// <summary>Padding in whole canvas units on each side of a rectangle.</summary>
public sealed class RectOffset
{
    public RectOffset()
    {
    }

    public RectOffset(int left, int right, int top, int bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    private int left;

    public int Left
    {
        get => left;
        set => SceneChanges.Set(ref left, value);
    }

    private int right;

    public int Right
    {
        get => right;
        set => SceneChanges.Set(ref right, value);
    }

    private int top;

    public int Top
    {
        get => top;
        set => SceneChanges.Set(ref top, value);
    }

    private int bottom;

    public int Bottom
    {
        get => bottom;
        set => SceneChanges.Set(ref bottom, value);
    }

    /// <summary>
    /// Computed on every read, so it follows later edits: left 8 and right 16 give 24.
    /// </summary>
    public int Horizontal => Left + Right;

    public int Vertical => Top + Bottom;

    public override string ToString() => $"(left {Left}, right {Right}, top {Top}, bottom {Bottom})";
}
