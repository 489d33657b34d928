using System.Numerics;
using Sparrowcap.Files.Log;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Rendering;
using Sparrowcap.Platform.UI;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Platform.UI.Kit;
using Sparrowcap.Platform.UI.Layout;
using Sparrowcap.Platform.UI.Typography;

namespace Sparrowcap.Scenes.Shared;

/// <summary>The message panel and the pop-up card every screen that tells the user something shows them in.</summary>
public static class MessagePanels
{
    private const float PopUpMargin = 32;

    /// <summary>
    /// A pop-up card: an opaque rounded panel with a centred text, its height following the text wrapped in
    /// <paramref name="width"/> canvas units. Pop-ups are put in a column (a vertical layout group) that gives them
    /// that width.
    /// </summary>
    public static Template PopUpTemplate(float width) => new("PopUp", o =>
    {
        var panel = o.AddComponent<Image>();
        panel.Color = UiTheme.Surface;
        panel.CornerRadius = UiTheme.CornerRadius;
        panel.RaycastTarget = false;
        var popup = o.AddComponent<PopUpDisplay>();
        var text = UiKit.Label(o, "Text", "", UiTheme.BodySize, alignment: TextAnchor.MiddleCenter);
        text.RaycastTarget = false;
        text.RectTransform.Fill(PopUpMargin, PopUpMargin / 2, PopUpMargin, PopUpMargin / 2);
        popup.tmp_text = text;
        var fitter = o.AddComponent<TextHeightFitter>();
        fitter.Text = text;
        fitter.TextWidth = width - 2 * PopUpMargin;
        fitter.Padding = 2 * PopUpMargin;
        fitter.MinHeight = UiTheme.ControlHeight;
    });

    /// <summary>
    /// A column for pop-ups under <paramref name="parent"/>, newest last, each as wide as the column; place it with
    /// the returned rectangle.
    /// </summary>
    public static RectTransform PopUpColumn(SceneObject parent, string name)
    {
        var area = UiKit.Node(parent, name);
        var column = area.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 16;
        column.ChildControlWidth = true;
        column.ChildForceExpandWidth = true;
        return area;
    }

    /// <summary>
    /// The message panel of a screen (hidden until a warning or an error arrives): icon, title, message and a close
    /// button; place it with the returned rectangle.
    /// </summary>
    public static RectTransform LogPanel(SceneObject root)
    {
        var holder = UiKit.Node(root, "Log");
        var handler = holder.SceneObject.AddComponent<LogHandler>();
        var panel = UiKit.Panel(holder.SceneObject, "Log Panel", UiTheme.Surface);
        panel.RectTransform.Fill();
        var icon = UiKit.Panel(panel.SceneObject, "Log Icon", Color.White, 0);
        icon.PreserveAspect = true;
        icon.RectTransform.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(32, -32), new Vector2(64, 64));
        var title = UiKit.Label(panel.SceneObject, "Log Title", "", UiTheme.BodySize, FontStyle.Bold);
        title.RectTransform.Stretch(new Vector2(0, 1), Vector2.One, left: 120, right: 120, bottom: -128);
        var body = UiKit.Label(panel.SceneObject, "Log Message", "", UiTheme.CaptionSize, alignment: TextAnchor.UpperLeft, color: UiTheme.TextSecondary);
        body.Overflow = TextOverflow.Ellipsis;
        body.RectTransform.Fill(left: 40, bottom: 32, right: 40, top: 96);
        var close = UiKit.IconButton(panel.SceneObject, "Close Log", Icons.Close, 72, Color.Clear);
        close.RectTransform.Place(Vector2.One, Vector2.One, new Vector2(-20, -20), new Vector2(72, 72));
        close.SceneObject.AddComponent<DisableLogOnButtonDown>();

        handler.displayParent = panel.SceneObject;
        handler.m_titel = title;
        handler.m_message = body;
        handler.icon = icon;
        handler.warningIcon = Icons.Warning;
        handler.errorIcon = Icons.Error;
        return holder;
    }
}
