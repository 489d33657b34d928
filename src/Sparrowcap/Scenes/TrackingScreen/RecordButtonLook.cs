using System.Numerics;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Platform.UI.Widgets;
using Sparrowcap.Recording.Controls;

namespace Sparrowcap.Scenes.TrackingScreen;

/// <summary>
/// The record button's two looks: a red disc inside a white ring while waiting, a smaller red rounded square while
/// recording. "rec" turns the disc into the square, "stop" turns it back.
/// </summary>
public static class RecordButtonLook
{
    public const string CoreName = "Core";

    public const float Size = 200;

    private const float Seconds = 0.22f;

    private static readonly (float Size, float Radius) m_Waiting = (150, 75);
    private static readonly (float Size, float Radius) m_Recording = (76, 18);

    /// <summary>The animation player with the two states, on the button object whose child <see cref="CoreName"/> is the red shape.</summary>
    public static AnimationPlayer AddStates(SceneObject button)
    {
        var player = button.AddComponent<AnimationPlayer>();
        player.AddState(RecordButton.RecState, new AnimationClip(Seconds, (o, t) => Morph(o, m_Waiting, m_Recording, t)));
        player.AddState(RecordButton.StopState, new AnimationClip(Seconds, (o, t) => Morph(o, m_Recording, m_Waiting, t)));
        return player;
    }

    /// <summary>Shapes <paramref name="core"/> as the waiting look.</summary>
    public static void ShapeWaiting(Image core) => Shape(core, m_Waiting.Size, m_Waiting.Radius);

    private static void Morph(SceneObject button, (float Size, float Radius) from, (float Size, float Radius) to, float progress)
    {
        if (button.FindChild(CoreName)?.GetComponent<Image>() is not { } core)
        {
            return;
        }
        float t = progress * progress * (3 - 2 * progress);
        Shape(core, from.Size + (to.Size - from.Size) * t, from.Radius + (to.Radius - from.Radius) * t);
    }

    private static void Shape(Image core, float size, float radius)
    {
        core.RectTransform.SizeDelta = new Vector2(size, size);
        core.CornerRadius = radius;
    }
}
