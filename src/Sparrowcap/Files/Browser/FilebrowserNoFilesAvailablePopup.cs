/*
 * Builds the pop-up that explains an empty recording list: the template is instantiated, its
 * PopUpDisplay gets the text and the static type, and DisplayPopup then receives the parent.
 */
using System.Numerics;
using Sparrowcap.Files.Log;
using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Files.Browser;

/// <summary>Shows the pop-up that says there are no recordings yet.</summary>
public sealed class FilebrowserNoFilesAvailablePopup : Component
{
    public Template? popupPrefab;

    public SceneObject? parent;

    public static string EmptyText
    {
        get
        {
            string p = FileManagement.GetParagraph();
            return "Wow, such empty!" + p + "Please record something to " + p + "preview and share files";
        }
    }

    /// <summary>
    /// Null means that nothing was created, because the template or the parent is unset. A non-null
    /// result can still be a pop-up without the text: a template that carries no PopUpDisplay is
    /// instantiated, logged and returned as it is.
    /// </summary>
    public SceneObject? InstantiatePopup()
    {
        if (popupPrefab is null || parent is null)
        {
            Engine.Log.Warning($"{this} has no pop-up template or parent; the empty list is not explained.");
            return null;
        }
        var popup = Engine.Instantiate(popupPrefab, Vector3.Zero, Quaternion.Identity);
        var display = popup.GetComponent<PopUpDisplay>();
        if (display is null)
        {
            Engine.Log.Warning($"The pop-up template {popupPrefab.Name} carries no {nameof(PopUpDisplay)}.");
            return popup;
        }
        display.text = EmptyText;
        display.type = PopUpDisplay.PopupType.Static;
        popup.Transform.LocalScale = Vector3.One;
        display.DisplayPopup(parent);
        return popup;
    }
}
