using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Platform.UI;

/// <summary>
/// A component that lives on a UI rectangle; the rectangle is added when the component wakes (or is first asked
/// for) on an object that lacks one. Subclasses that override <see cref="Awake"/> call the base first.
/// </summary>
public abstract class UiComponent : Component
{
    private RectTransform? rectTransform;

    public RectTransform RectTransform
    {
        get
        {
            if (rectTransform is null || rectTransform.IsDestroyed)
            {
                rectTransform = SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
            }
            return rectTransform;
        }
    }

    protected internal override void Awake() => _ = RectTransform;

    /// <summary>The canvas this component is drawn on, or null outside any canvas.</summary>
    public Canvas? Canvas => RectTransform.Canvas;
}
