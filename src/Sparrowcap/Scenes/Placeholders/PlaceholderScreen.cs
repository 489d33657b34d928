/*
 * Builds a simple screen from a title and a note: a card in the middle and a main button below
 * that leads back to tracking. Build does the work at once, while For wraps it for places that
 * expect a builder taking only the scene.
 */
using System.Numerics;
using Sparrowcap.Platform.Engine.Scenes;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Platform.UI.Kit;
using Sparrowcap.Scenes.Shared;
using Sparrowcap.Shell.Scenes;

namespace Sparrowcap.Scenes.Placeholders;

/// <summary>A screen that is not built yet: its title, a short note and the way back to tracking.</summary>
public static class PlaceholderScreen
{
    /// <summary>The button that returns to tracking.</summary>
    public const string BackButtonName = "BackToTracking";

    /// <summary>
    /// Captures both texts and builds nothing until the returned action is called with a scene, so
    /// the result fits a scene registration.
    /// </summary>
    public static Action<Scene> For(string title, string note) => scene => Build(scene, title, note);

    public static void Build(Scene scene, string title, string note)
    {
        var canvas = ScreenParts.ScreenCanvas(scene, scene.Name + " Canvas");
        var card = ScreenParts.Card(canvas.SceneObject, "Card", spacing: 40);
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 80), new Vector2(920, 760));
        ScreenParts.IconDisc(card.SceneObject, "Icon", Icons.Warning, 200, UiTheme.PanelRaised, UiTheme.TextPrimary);
        ScreenParts.StyledText(card.SceneObject, "Title", title, ScreenParts.Title);
        ScreenParts.StyledText(card.SceneObject, "Note", note, ScreenParts.Body, UiTheme.TextSecondary);

        var back = UiKit.TextButton(canvas.SceneObject, BackButtonName, "back to tracking");
        ScreenParts.PlaceMainButton(back);
        // The component that handles the return sits on the button's own object, so it lives and
        // goes with the button.
        back.OnClick.AddListener(back.SceneObject.AddComponent<ReturnToTrackingScene>().ReturnToTracking);
    }
}
