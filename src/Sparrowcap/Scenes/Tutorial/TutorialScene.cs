/*
 * Builds the tutorial screen and hands its parts to one TutorialManagement component, which also
 * receives the slides and handles the three buttons' presses. The short Build passes the standard
 * slides to the other, which does the work. Icon, title, message and counter are created empty,
 * because their content belongs to the slide shown. Bottom and Label are helpers for placing the
 * paging controls and for reaching a button's text.
 */
using System.Numerics;
using Sparrowcap.Platform.Engine.Scenes;
using Sparrowcap.Platform.UI;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Platform.UI.Kit;
using Sparrowcap.Platform.UI.Typography;
using Sparrowcap.Platform.UI.Widgets;
using Sparrowcap.Scenes.Shared;
using Sparrowcap.Shell.Scenes;
using Sparrowcap.Shell.Tutorial;

namespace Sparrowcap.Scenes.Tutorial;

/// <summary>The tutorial: a card with the slide's icon, title and text over the backdrop, and the paging controls below.</summary>
public static class TutorialScene
{
    public const string Name = SceneNames.Tutorial;

    private const float SideMargin = 80;
    /// <summary>
    /// Shared by the paging row and the card's lower margin, so the two move together.
    /// </summary>
    private const float ControlsBottom = ScreenParts.MainButtonBottom;

    public static void Build(Scene scene) => Build(scene, TutorialSlides.All());

    /// <summary>The tutorial with the given slides.</summary>
    public static void Build(Scene scene, List<TutorialData> slides)
    {
        var canvas = ScreenParts.ScreenCanvas(scene, "Tutorial Canvas");
        var root = UiKit.Node(canvas.SceneObject, "Tutorial");
        root.Fill();
        // The component is created before the widgets because the listeners below bind to its
        // methods, and each widget is stored in it as soon as it is built.
        var tutorial = root.SceneObject.AddComponent<TutorialManagement>();
        root.SceneObject.AddComponent<ReturnToTrackingScene>();
        tutorial.tutorialContents = slides;

        ScreenParts.Caption(root.SceneObject);

        var card = ScreenParts.Card(root.SceneObject, "Slide", spacing: 48);
        // The paging controls end at ControlsBottom + ControlHeight, so the card stays 240 above
        // them.
        card.RectTransform.Fill(left: SideMargin, bottom: ControlsBottom + UiTheme.ControlHeight + 240, right: SideMargin, top: 220);
        tutorial.Icon = ScreenParts.IconDisc(card.SceneObject, "Slide Icon", null, 240, UiTheme.Accent.WithAlpha(0.16f), UiTheme.Accent);
        tutorial.titel = ScreenParts.StyledText(card.SceneObject, "Slide Title", "", ScreenParts.Title);
        tutorial.message = ScreenParts.StyledText(card.SceneObject, "Slide Message", "", ScreenParts.Body, UiTheme.TextSecondary);

        var custom = UiKit.TextButton(root.SceneObject, "CustomButton", "get started");
        ScreenParts.PlaceMainButton(custom);
        custom.OnClick.AddListener(tutorial.OnCustomButton);
        tutorial.customButton = custom;
        // The text is kept besides the button, so the caption can be changed without another
        // lookup.
        tutorial.customButtonText = Label(custom);

        var previous = UiKit.TextButton(root.SceneObject, "PreviousSlide", "back", UiTheme.PanelRaised);
        // Anchor and pivot are the bottom left corner here, the bottom right for next and the
        // bottom middle for the counter, so each keeps its place at any screen width.
        Bottom(previous, Vector2.Zero, Vector2.Zero, new Vector2(SideMargin, 0), new Vector2(300, UiTheme.ControlHeight));
        previous.OnClick.AddListener(tutorial.OnPreviousSlide);
        tutorial.previousButton = previous;
        tutorial.previousSlideText = Label(previous);

        var next = UiKit.TextButton(root.SceneObject, "NextSlide", "next");
        Bottom(next, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-SideMargin, 0), new Vector2(300, UiTheme.ControlHeight));
        next.OnClick.AddListener(tutorial.OnNextSlide);
        tutorial.nextButton = next;
        tutorial.nextSlideText = Label(next);

        var counter = UiKit.Label(root.SceneObject, "SlideCounter", "", UiTheme.BodySize, FontStyle.Bold, TextAnchor.MiddleCenter, UiTheme.TextSecondary);
        Bottom(counter, new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(240, UiTheme.ControlHeight));
        tutorial.slideCounter = counter;
    }

    /// <summary>
    /// Adds ControlsBottom to the offset's height, so callers pass 0 there. With a pivot on the
    /// widget's lower edge, that edge lies exactly at ControlsBottom.
    /// </summary>
    private static void Bottom(UiComponent widget, Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size) =>
        widget.RectTransform.Place(anchor, pivot, offset + new Vector2(0, ControlsBottom), size);

    /// <summary>
    /// Relies on the button having a child named "Label"; without one this throws while the scene
    /// is being built.
    /// </summary>
    private static Text Label(Button button) => button.SceneObject.FindChild("Label")!.GetComponent<Text>()!;
}
