using System.Numerics;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Rendering;
using Sparrowcap.Platform.UI;
using Sparrowcap.Platform.UI.Graphics;

namespace Sparrowcap.Viewer.Graphs;

/// <summary>
/// Values as dots joined by bars inside <see cref="graphContainer"/>, the largest value at the container's top.
/// When created it shows a fixed sample list.
/// </summary>
public sealed class WindowGraph : Component
{
    public const string DotName = "dot";

    public const string ConnectionName = "dotConnection";

    public const float DotSize = 40f;

    public const float ConnectionThickness = 3f;

    public static readonly IReadOnlyList<float> SampleList = [10, 100, 500, 100, 40, 20, 30, 10, 5, 21];

    public static readonly Color ConnectionColor = new(1f, 1f, 1f, 0.5f);

    public Sprite? spriteDot;

    public RectTransform? graphContainer;

    protected override void Awake() => ShowGraph([.. SampleList]);

    public void ShowGraph(List<float> valueList)
    {
        var container = Container;
        float graphHeight = container.SizeDelta.Y;
        float graphWidth = container.SizeDelta.X;
        float yMax = FindMaxValue(valueList);
        float xStep = graphWidth / valueList.Count;
        RectTransform? previous = null;
        for (int i = 0; i < valueList.Count; i++)
        {
            float x = xStep * 0.5f + xStep * i;
            float y = graphHeight * (valueList[i] / yMax);
            var dot = CreateDot(new Vector2(x, y)).GetComponent<RectTransform>()!;
            if (previous is not null)
            {
                CreateDotConnection(dot.AnchoredPosition, previous.AnchoredPosition);
            }
            previous = dot;
        }
    }

    public SceneObject CreateDot(Vector2 anchoredPos)
    {
        var dot = Engine.CreateObject(DotName);
        var rect = dot.AddComponent<RectTransform>();
        dot.SetParent(Container.SceneObject, worldPositionStays: false);
        var image = dot.AddComponent<Image>();
        image.Sprite = spriteDot;
        image.RaycastTarget = false;
        rect.AnchoredPosition = anchoredPos;
        rect.SizeDelta = new Vector2(DotSize, DotSize);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        return dot;
    }

    /// <summary>
    /// The bar between two dots, 3 units thick. UI rectangles do not turn, so the bar is a line drawn from dot B to
    /// dot A over the whole container (anchored at its lower left corner, as the dots are).
    /// </summary>
    public void CreateDotConnection(Vector2 dotPosA, Vector2 dotPosB)
    {
        var container = Container;
        var bar = Engine.CreateObject(ConnectionName);
        var rect = bar.AddComponent<RectTransform>();
        bar.SetParent(container.SceneObject, worldPositionStays: false);
        var line = bar.AddComponent<LineRendererHUD>();
        line.Color = ConnectionColor;
        line.RaycastTarget = false;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = container.SizeDelta;
        line.gridSize = ((int)MathF.Max(1, container.SizeDelta.X), (int)MathF.Max(1, container.SizeDelta.Y));
        line.thickness = ConnectionThickness;
        line.points = [dotPosB, dotPosA];
    }

    /// <inheritdoc cref="ImportFaceMeshGraph.FindMaxValue"/>
    public static float FindMaxValue(List<float> list) => GraphMath.Max(list, list.Count);

    private RectTransform Container => graphContainer ?? throw new InvalidOperationException("The graph has no container.");
}
