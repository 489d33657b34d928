using System.Collections;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Tasks;
using Sparrowcap.Platform.UI.Graphics;

namespace Sparrowcap.Files.Log;

/// <summary>
/// A small panel with a text, made from a template by its creator: set <see cref="text"/>, <see cref="type"/> and
/// (for notifications) <see cref="staticDuration"/>, then call <see cref="DisplayPopup"/> with the parent to show
/// it under. A notification removes itself after its duration; the others stay until their parent goes.
/// </summary>
public sealed class PopUpDisplay : Component
{
    public enum PopupType
    {
        Static = 0,
        Notification = 1,
        ButtonEvent = 2,
    }

    public Text? tmp_text;

    public string text = "";

    public PopupType type = PopupType.Static;

    /// <summary>Seconds a notification stays.</summary>
    public float staticDuration;

    public void DisplayPopup(SceneObject parent)
    {
        if (tmp_text is not null)
        {
            tmp_text.Value = text;
        }
        SetTransform(parent);
        switch (type)
        {
            case PopupType.Notification:
                StartTask(DisablePopupTimer(staticDuration));
                break;
            case PopupType.Static:
                Engine.Log.Info("Static Popup");
                break;
            case PopupType.ButtonEvent:
                break;
        }
    }

    /// <summary>Puts the pop-up under <paramref name="parent"/> at its natural size.</summary>
    public void SetTransform(SceneObject parent)
    {
        SceneObject.SetParent(parent, worldPositionStays: false);
        Transform.LocalScale = System.Numerics.Vector3.One;
    }

    public IEnumerator DisablePopupTimer(float duration)
    {
        yield return new WaitForSeconds(duration);
        Engine.Log.Info("Removed Popup");
        Engine.Destroy(SceneObject);
    }
}
