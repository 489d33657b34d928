using System.Numerics;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.UI.Events;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Platform.UI.Layout;
using Sparrowcap.Platform.UI.Typography;

namespace Sparrowcap.Platform.UI;

/// <summary>
/// The root of a UI tree, laid out on a reference size of 1080 × 1920 in portrait (1920 × 1080 in landscape) and
/// scaled to the screen so that the reference fits. Its rectangle covers the whole screen in canvas units.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 PortraitReferenceSize = new(1080, 1920);

    private RectTransform? rectTransform;

    /// <summary>Canvases with a higher order are drawn later, on top, and are hit first.</summary>
    public int SortOrder { get; set; }

    /// <summary>How text is measured for wrapping and alignment; the window host sets the real font's metrics.</summary>
    public IFontMetrics FontMetrics { get; set; } = ApproximateFontMetrics.Instance;

    public RectTransform RectTransform => rectTransform ??= SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>The outermost canvas above (or at) this one; nested canvases draw as part of it.</summary>
    public Canvas RootCanvas => SceneObject.Parent?.GetComponentInParent<Canvas>()?.RootCanvas ?? this;

    public bool IsRootCanvas => RootCanvas == this;

    /// <summary>The reference size for the screen's current shape: portrait or landscape.</summary>
    public Vector2 ReferenceSize
    {
        get
        {
            var screen = Engine.Screen;
            return screen.Width > screen.Height ? new Vector2(PortraitReferenceSize.Y, PortraitReferenceSize.X) : PortraitReferenceSize;
        }
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var reference = ReferenceSize;
            return System.Math.Min(Engine.Screen.Width / reference.X, Engine.Screen.Height / reference.Y);
        }
    }

    /// <summary>The canvas size in canvas units (the screen divided by the scale factor).</summary>
    public Vector2 Size => new Vector2(Engine.Screen.Width, Engine.Screen.Height) / ScaleFactor;

    protected internal override void Awake()
    {
        EventSystem.Ensure(Engine);
        UpdateLayout();
    }

    /// <summary>Sizes the canvas to the screen, then content-size fitters (innermost first), then layout groups (outermost first).</summary>
    public void UpdateLayout()
    {
        if (!IsRootCanvas)
        {
            RootCanvas.UpdateLayout();
            return;
        }
        var rect = RectTransform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = Size;
        rect.LocalScale = Vector2.One;
        FitContent(SceneObject);
        ArrangeGroups(SceneObject);
    }

    private static void FitContent(SceneObject obj)
    {
        foreach (var child in obj.Children)
        {
            if (child.ActiveInHierarchy)
            {
                FitContent(child);
            }
        }
        foreach (var fitter in obj.GetComponents<ContentSizeFitter>())
        {
            if (fitter.IsActiveAndEnabled)
            {
                fitter.Fit();
            }
        }
    }

    private static void ArrangeGroups(SceneObject obj)
    {
        foreach (var group in obj.GetComponents<LayoutGroup>())
        {
            if (group.IsActiveAndEnabled)
            {
                group.SetLayout();
            }
        }
        foreach (var scroll in obj.GetComponents<Widgets.ScrollRect>())
        {
            if (scroll.IsActiveAndEnabled)
            {
                scroll.ClampContent();
            }
        }
        foreach (var child in obj.Children)
        {
            if (child.ActiveInHierarchy)
            {
                ArrangeGroups(child);
            }
        }
    }

    /// <summary>
    /// Lays the canvas out and lists its visible graphics in drawing order (parents before children, siblings in
    /// order), each with its screen rectangle and the clip rectangle of the masks above it.
    /// </summary>
    public List<UiDrawItem> CollectDrawList()
    {
        UpdateLayout();
        var items = new List<UiDrawItem>();
        var screen = new UiRect(0, 0, Engine.Screen.Width, Engine.Screen.Height);
        Collect(SceneObject, screen, items);
        return items;
    }

    private static void Collect(SceneObject obj, UiRect clip, List<UiDrawItem> items)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        var rect = obj.GetComponent<RectTransform>();
        if (rect is not null)
        {
            var screenRect = rect.ScreenRect;
            foreach (var graphic in obj.GetComponents<Graphic>())
            {
                if (graphic.IsActiveAndEnabled)
                {
                    items.Add(new UiDrawItem(graphic, screenRect, clip));
                }
            }
            if (obj.GetComponent<RectMask>() is { IsActiveAndEnabled: true })
            {
                clip = clip.Intersect(screenRect);
            }
        }
        foreach (var child in obj.Children)
        {
            Collect(child, clip, items);
        }
    }

    /// <summary>The root canvases of all loaded scenes, in drawing order (sort order, then creation).</summary>
    public static List<Canvas> RootCanvasesInDrawOrder(EngineRuntime engine) =>
        engine.FindObjectsOfType<Canvas>().Where(c => c.IsRootCanvas).OrderBy(c => c.SortOrder).ToList();
}

/// <summary>One graphic to draw: where it is on screen and what part of the screen it may touch.</summary>
public readonly record struct UiDrawItem(Graphic Graphic, UiRect ScreenRect, UiRect Clip)
{
    public UiRect VisibleRect => ScreenRect.Intersect(Clip);
}
