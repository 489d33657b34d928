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

    private static readonly EngineLocal<List<Canvas>> m_Enabled = new();
    private static long m_Created;

    private readonly long creationOrder = Interlocked.Increment(ref m_Created);
    private readonly List<ContentSizeFitter> fitters = [];
    private readonly List<UiComponent> arrangers = [];
    private readonly List<Graphic> graphics = [];
    private RectTransform? rectTransform;
    private int layoutNodesVersion = -1;
    private int laidOutVersion = -1;
    private Vector2 laidOutSize;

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

    // Kept in a list of their own, so that finding the canvases each frame does not search every component.
    protected internal override void OnEnable() => m_Enabled.For(Engine).Add(this);

    protected internal override void OnDisable() => m_Enabled.For(Engine).Remove(this);

    /// <summary>
    /// Sizes the canvas to the screen, then content-size fitters (innermost first), then layout groups (outermost
    /// first). Only the objects that carry those components are visited (found again only after the hierarchy
    /// changed), and nothing is done while no layout value and not the screen changed since the last time.
    /// </summary>
    public void UpdateLayout()
    {
        if (!IsRootCanvas)
        {
            RootCanvas.UpdateLayout();
            return;
        }
        var size = Size;
        if (laidOutVersion == SceneChanges.LayoutVersion && laidOutSize == size)
        {
            return;
        }
        var rect = RectTransform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = size;
        rect.LocalScale = Vector2.One;
        if (layoutNodesVersion != SceneChanges.HierarchyVersion)
        {
            fitters.Clear();
            arrangers.Clear();
            FindLayoutNodes(SceneObject);
            layoutNodesVersion = SceneChanges.HierarchyVersion;
        }
        foreach (var fitter in fitters)
        {
            fitter.Fit();
        }
        foreach (var arranger in arrangers)
        {
            if (arranger is LayoutGroup group)
            {
                group.SetLayout();
            }
            else if (arranger is Widgets.ScrollRect scroll)
            {
                scroll.ClampContent();
            }
        }
        laidOutVersion = SceneChanges.LayoutVersion;
        laidOutSize = size;
    }

    // Fitters after the fitters inside them; groups and scroll lists before the ones inside them.
    private void FindLayoutNodes(SceneObject obj)
    {
        foreach (var group in obj.GetComponents<LayoutGroup>())
        {
            if (group.IsActiveAndEnabled)
            {
                arrangers.Add(group);
            }
        }
        foreach (var scroll in obj.GetComponents<Widgets.ScrollRect>())
        {
            if (scroll.IsActiveAndEnabled)
            {
                arrangers.Add(scroll);
            }
        }
        foreach (var child in obj.Children)
        {
            if (child.ActiveInHierarchy)
            {
                FindLayoutNodes(child);
            }
        }
        foreach (var fitter in obj.GetComponents<ContentSizeFitter>())
        {
            if (fitter.IsActiveAndEnabled)
            {
                fitters.Add(fitter);
            }
        }
    }

    /// <summary>
    /// Lays the canvas out and lists its visible graphics in drawing order (parents before children, siblings in
    /// order), each with its screen rectangle and the clip rectangle of the masks above it. Inside a mask, an
    /// object that lies wholly outside the visible part is left out with its children (they lie within it there),
    /// so a long list costs only the rows in view.
    /// </summary>
    public List<UiDrawItem> CollectDrawList()
    {
        var items = new List<UiDrawItem>();
        CollectDrawList(items);
        return items;
    }

    /// <summary>Fills <paramref name="items"/> (emptied first) with what to draw, without allocating once the lists have grown.</summary>
    public void CollectDrawList(List<UiDrawItem> items)
    {
        UpdateLayout();
        items.Clear();
        var screen = new UiRect(0, 0, Engine.Screen.Width, Engine.Screen.Height);
        Collect(SceneObject, Placement.Root, ScaleFactor, screen, masked: false, items, graphics);
    }

    private static void Collect(SceneObject obj, Placement parent, float scaleFactor, UiRect clip, bool masked, List<UiDrawItem> items, List<Graphic> graphics)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }
        var placement = Placement.Root;
        var rect = obj.GetComponent<RectTransform>();
        if (rect is not null)
        {
            placement = parent.Child(rect);
            var screenRect = placement.CanvasRect.Scaled(scaleFactor);
            if (masked && !Overlaps(screenRect, clip))
            {
                return;
            }
            obj.GetComponents(graphics);
            foreach (var graphic in graphics)
            {
                if (graphic.IsActiveAndEnabled)
                {
                    items.Add(new UiDrawItem(graphic, screenRect, clip));
                }
            }
            if (obj.GetComponent<RectMask>() is { IsActiveAndEnabled: true })
            {
                clip = clip.Intersect(screenRect);
                masked = true;
            }
        }
        foreach (var child in obj.Children)
        {
            Collect(child, placement, scaleFactor, clip, masked, items, graphics);
        }
    }

    private static bool Overlaps(UiRect a, UiRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Top && b.Y < a.Top;

    /// <summary>
    /// Where a rectangle lies, carried down the tree so that each child is placed in constant time: the canvas
    /// position of its pivot, the scale from the canvas down to it, its size and its pivot.
    /// </summary>
    private readonly record struct Placement(Vector2 Origin, Vector2 Scale, Vector2 Size, Vector2 Pivot)
    {
        /// <summary>What an object without a parent rectangle is placed in (as <see cref="RectTransform"/> does).</summary>
        public static readonly Placement Root = new(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

        public Placement Child(RectTransform rect)
        {
            var span = (rect.AnchorMax - rect.AnchorMin) * Size;
            var pivotInParent = -Pivot * Size + Size * rect.AnchorMin + span * rect.Pivot + rect.AnchoredPosition;
            return new Placement(Origin + Scale * pivotInParent, Scale * rect.LocalScale, span + rect.SizeDelta, rect.Pivot);
        }

        public UiRect CanvasRect
        {
            get
            {
                var a = Origin + Scale * (-Pivot * Size);
                var b = Origin + Scale * ((Vector2.One - Pivot) * Size);
                return UiRect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
            }
        }
    }

    /// <summary>The root canvases of all loaded scenes, in drawing order (sort order, then creation).</summary>
    public static List<Canvas> RootCanvasesInDrawOrder(EngineRuntime engine)
    {
        var canvases = new List<Canvas>();
        RootCanvasesInDrawOrder(engine, canvases);
        return canvases;
    }

    /// <summary>Fills <paramref name="canvases"/> (emptied first) with the root canvases in drawing order, without allocating.</summary>
    public static void RootCanvasesInDrawOrder(EngineRuntime engine, List<Canvas> canvases)
    {
        canvases.Clear();
        foreach (var canvas in m_Enabled.For(engine))
        {
            if (canvas.IsRootCanvas)
            {
                canvases.Add(canvas);
            }
        }
        // Insertion sort by sort order, then creation: a handful of canvases, sorted without allocation.
        for (int i = 1; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            int j = i - 1;
            while (j >= 0 && DrawsAfter(canvases[j], canvas))
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = canvas;
        }
    }

    private static bool DrawsAfter(Canvas a, Canvas b) => a.SortOrder != b.SortOrder ? a.SortOrder > b.SortOrder : a.creationOrder > b.creationOrder;
}

/// <summary>One graphic to draw: where it is on screen and what part of the screen it may touch.</summary>
public readonly record struct UiDrawItem(Graphic Graphic, UiRect ScreenRect, UiRect Clip)
{
    public UiRect VisibleRect => ScreenRect.Intersect(Clip);
}
