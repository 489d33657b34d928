using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Platform.UI;

/// <summary>A component that lives on a UI rectangle; the rectangle is added when the object lacks one.</summary>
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

    /// <summary>The canvas this component is drawn on, or null outside any canvas.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>()?.RootCanvas;
}
