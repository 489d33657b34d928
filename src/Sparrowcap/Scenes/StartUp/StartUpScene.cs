/*
 * Builds the intro and wires up its animation. Build creates the parts and registers them with an
 * IntroLook, which then drives their colours, scales and positions from the clip's progress. An
 * AnimationPlayer holds that clip under the state name of StartUpAnimation, whose IntroAnimEnd
 * also answers the skip button. Parts must have their final colour before Track and their final
 * place before TakeHomes.
 */
using System.Numerics;
using Sparrowcap.Platform.Engine.Rendering;
using Sparrowcap.Platform.Engine.Scenes;
using Sparrowcap.Platform.UI;
using Sparrowcap.Platform.UI.Kit;
using Sparrowcap.Platform.UI.Typography;
using Sparrowcap.Platform.UI.Widgets;
using Sparrowcap.Scenes.Shared;
using Sparrowcap.Shell.Scenes;

namespace Sparrowcap.Scenes.StartUp;

/// <summary>The intro: the app's mark and name on the backdrop for about three seconds; a tap skips it.</summary>
public static class StartUpScene
{
    public const string Name = SceneNames.StartUp;

    /// <summary>The invisible button over the whole screen that skips the intro.</summary>
    public const string SkipButtonName = "SkipIntro";

    public static void Build(Scene scene)
    {
        var canvas = ScreenParts.ScreenCanvas(scene, "StartUp Canvas");
        var root = canvas.SceneObject;
        var look = new IntroLook();

        var mark = UiKit.Node(root, "Mark");
        mark.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 160), new Vector2(360, 360));
        look.OuterRing = Disc(mark.SceneObject, "Outer Ring", 360, UiTheme.Accent.WithAlpha(0.28f), look);
        // The ring is a disc with a backdrop-coloured disc on top, leaving a band of (360 - 320) /
        // 2 = 20 units. As a child, the hole scales with its ring.
        Disc(look.OuterRing.SceneObject, "Outer Hole", 320, ScreenParts.Backdrop, look);
        look.InnerRing = Disc(mark.SceneObject, "Inner Ring", 240, UiTheme.Accent.WithAlpha(0.7f), look);
        Disc(look.InnerRing.SceneObject, "Inner Hole", 200, ScreenParts.Backdrop, look);
        look.Dot = Disc(mark.SceneObject, "Dot", 120, UiTheme.Record, look);

        var title = look.Track(UiKit.Label(root, "Title", "sparrowcap", 120, FontStyle.Bold, TextAnchor.MiddleCenter));
        title.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -150), new Vector2(1000, 160));
        look.Title = title.RectTransform;
        var tagline = look.Track(UiKit.Label(root, "Tagline", "AR tracking data for Blender", UiTheme.BodySize, alignment: TextAnchor.MiddleCenter, color: UiTheme.TextSecondary));
        tagline.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -260), new Vector2(1000, 64));
        look.Tagline = tagline.RectTransform;

        var track = look.Track(UiKit.Panel(root, "Progress Track", UiTheme.Track, 4));
        track.RaycastTarget = false;
        track.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(360, 8));
        var bar = look.Track(UiKit.Panel(track.SceneObject, "Progress Bar", UiTheme.Accent, 4));
        bar.RaycastTarget = false;
        // Both anchors start at the track's left edge, so the bar has no width until Apply moves
        // AnchorMax.X towards 1.
        bar.RectTransform.Stretch(Vector2.Zero, new Vector2(0, 1));
        look.Bar = bar.RectTransform;
        // Before this call the homes are zero, and Apply would move the title and tagline there.
        look.TakeHomes();

        // Created last so that it lies over the title and tagline, whose raycasts stay on.
        var skip = UiKit.Panel(root, SkipButtonName, Color.Clear, 0);
        skip.RectTransform.Fill();
        var skipButton = skip.SceneObject.AddComponent<Button>();
        skipButton.Transition = SelectionTransition.None;

        var intro = root.AddComponent<StartUpAnimation>();
        var animator = root.AddComponent<AnimationPlayer>();
        // Progress is a fraction of the duration: 0.5 means 1.6 seconds, when the title has
        // settled and the tagline is about 97% shown.
        animator.AddState(intro.introState, new AnimationClip(IntroLook.Duration, (_, progress) => look.Apply(progress)));
        intro.animator = animator;
        skipButton.OnClick.AddListener(intro.IntroAnimEnd);
        // Sets the opening frame at once, with tracked graphics at zero alpha, so the finished
        // layout does not show before the clip's first update.
        look.Apply(0);
    }

    /// <summary>
    /// Half the size as corner radius makes the square panel a circle, centred on its parent.
    /// </summary>
    private static RectTransform Disc(Platform.Engine.Core.SceneObject parent, string name, float size, Color color, IntroLook look)
    {
        var disc = look.Track(UiKit.Panel(parent, name, color, size / 2));
        disc.RaycastTarget = false;
        disc.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        return disc.RectTransform;
    }
}
