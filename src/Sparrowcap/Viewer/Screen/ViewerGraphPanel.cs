using System.Globalization;
using System.Numerics;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Rendering;
using Sparrowcap.Platform.UI;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Recording.Data;
using Sparrowcap.Viewer.Graphs;
using Sparrowcap.Viewer.Import;

namespace Sparrowcap.Viewer.Screen;

/// <summary>
/// The viewer's graph panel: for a camera recording the camera's height and speed, for a face mesh recording one
/// line per face point, for a blend shape recording the jaw, a blink and a smile — each over the whole recording,
/// with a playhead at the record shown. Built the first time the panel is shown after the recording has loaded.
/// </summary>
public sealed class ViewerGraphPanel : Component
{
    /// <summary>Longer recordings are drawn through every n-th record so a line stays a few hundred points.</summary>
    public const int MaxLinePoints = 600;

    public static readonly Color HeightColor = Color.FromBytes(64, 156, 255);

    public static readonly Color SpeedColor = Color.FromBytes(255, 159, 67);

    public static readonly Color BlinkColor = Color.FromBytes(94, 234, 212);

    public JsonPreviewHandler? handler;

    /// <summary>The plot area: lines of recorded values span it from its lower left corner.</summary>
    public RectTransform? plot;

    public ImportFaceMeshGraph? faceGraph;

    public RectTransform? playhead;

    public Text? caption;

    /// <summary>The value axes' labels at the plot's top and bottom lines, left (first line) and right (second line).</summary>
    public Text? leftTop, leftBottom, rightTop, rightBottom;

    /// <summary>The time axis' labels under the plot's start and end.</summary>
    public Text? timeStart, timeEnd;

    /// <summary>Where a line's lowest and highest values are drawn, as shares of the plot's height.</summary>
    public const float LowLine = 0.06f;

    public const float HighLine = 0.94f;

    private bool built;

    protected override void Update()
    {
        if (!built && handler?.Importer?.ImportedData is { } data)
        {
            built = true;
            Build(data);
        }
        var clock = handler?.Clock;
        if (playhead is not null && plot is not null && clock is { Frames: > 1 })
        {
            float t = System.Math.Clamp(clock.frame / (float)(clock.Frames - 1), 0f, 1f);
            playhead.AnchoredPosition = new Vector2(t * plot.Rect.Width, 0);
        }
    }

    private void Build(object data)
    {
        switch (data)
        {
            case CameraPoseContainer poses when poses.cameraPoseList.Count > 1:
                var heights = poses.cameraPoseList.Select(p => p.pos.Y).ToList();
                var speeds = poses.cameraPoseList.Select((p, i) => i == 0 ? 0f : Vector3.Distance(p.pos, poses.cameraPoseList[i - 1].pos) * 100f).ToList();
                var (heightLow, heightHigh) = AddLine(heights, HeightColor, 6);
                var (speedLow, speedHigh) = AddLine(speeds, SpeedColor, 4, floor: 0f);
                Axis(leftTop, leftBottom, AxisFormat.Length(heightHigh, heightHigh - heightLow), AxisFormat.Length(heightLow, heightHigh - heightLow));
                Axis(rightTop, rightBottom, AxisFormat.Number(speedHigh, speedHigh - speedLow) + " cm", "0 cm");
                TimeAxis(poses.cameraPoseList.Count);
                Caption("<color=#409cff>height</color> (left axis)    <color=#ff9f43>speed</color> per frame (right axis)");
                break;
            case MeshDataContainer mesh when mesh.meshDataList.Count > 0:
                if (faceGraph is not null)
                {
                    faceGraph.HighlightChanged += point =>
                    {
                        Caption(FaceCaption(point));
                        FitFaceGraph();
                    };
                    faceGraph.StartTask(faceGraph.ImportFaceMeshData(mesh));
                }
                TimeAxis(mesh.meshDataList.Count);
                Caption(FaceCaption(-1));
                break;
            case BlendShapeContainter shapes when shapes.blendShapeData.Count > 1:
                AddLine(Coefficients(shapes, "JawOpen"), HeightColor, 6, floor: 0f, ceiling: 1f);
                AddLine(Coefficients(shapes, "EyeBlinkLeft"), BlinkColor, 4, floor: 0f, ceiling: 1f);
                AddLine(Coefficients(shapes, "MouthSmileLeft"), SpeedColor, 4, floor: 0f, ceiling: 1f);
                Axis(leftTop, leftBottom, "1", "0");
                TimeAxis(shapes.blendShapeData.Count);
                Caption("<color=#409cff>jaw open</color>    <color=#5eead4>blink</color>    <color=#ff9f43>smile</color>    (coefficients, 0 to 1)");
                break;
            default:
                Caption("This recording is too short to draw.");
                break;
        }
    }

    /// <summary>
    /// Stretches the face graph's rectangle (and its highlight's) up and down the plot so that its lowest line lies on
    /// the plot's low line and its highest on the high line, and names their distances on the axis. The lines keep
    /// their own units (a y of 1 is their rectangle's height): only where the rectangle lies changes.
    /// </summary>
    private void FitFaceGraph()
    {
        if (faceGraph?.Range is not { } range || range.High <= range.Low)
        {
            return;
        }
        // The plot's share of height at which a graph height v is drawn.
        float Share(float v) => LowLine + (v - range.Low) / (range.High - range.Low) * (HighLine - LowLine);
        foreach (var rect in new[] { faceGraph.GetComponent<RectTransform>(), faceGraph.highlightLine?.RectTransform })
        {
            if (rect is not null)
            {
                rect.AnchorMin = new Vector2(0, Share(-0.5f));
                rect.AnchorMax = new Vector2(1, Share(0.5f));
                rect.OffsetMin = Vector2.Zero;
                rect.OffsetMax = Vector2.Zero;
            }
        }
        float top = FaceDistance(range.High), bottom = FaceDistance(range.Low);
        Axis(leftTop, leftBottom, AxisFormat.Length(top, top - bottom), AxisFormat.Length(bottom, top - bottom));
    }

    /// <summary>The distance from the face's centre (metres) that the face graph draws at height <paramref name="y"/>.</summary>
    public static float FaceDistance(float y) => MathF.Sqrt(MathF.Max(0f, (y + 0.65f) / 100f));

    private static string FaceCaption(int point) =>
        "each face point's distance from the face's centre (squared scale)" + (point < 0 ? "" : string.Create(CultureInfo.InvariantCulture, $"    <color=#ffe673>point {point}</color>{(point == 0 ? "" : "")} — touch a line to pick another"));

    private static List<float> Coefficients(BlendShapeContainter shapes, string name) =>
        shapes.blendShapeData.Select(f => f.blendShapes.Find(b => b.shapeKey == name)?.value ?? 0f).ToList();

    /// <summary>
    /// One line of the values across the plot, its lowest value on the plot's low line and its highest on the high
    /// line (or the given <paramref name="floor"/> and <paramref name="ceiling"/> there); returns the range drawn.
    /// </summary>
    private (float Low, float High) AddLine(List<float> values, Color color, float thickness, float? floor = null, float? ceiling = null)
    {
        float min = floor ?? values.Min();
        float max = ceiling ?? MathF.Max(min, values.Max());
        float span = max - min;
        if (plot is null)
        {
            return (min, max);
        }
        int step = System.Math.Max(1, (values.Count + MaxLinePoints - 1) / MaxLinePoints);
        var points = new List<Vector2>();
        for (int i = 0; i < values.Count; i += step)
        {
            points.Add(new Vector2(i, LowLine + (HighLine - LowLine) * (span > 0 ? (values[i] - min) / span : 0.5f)));
        }
        var obj = plot.SceneObject.CreateChild("Line");
        var rect = obj.AddComponent<RectTransform>();
        rect.Fill();
        rect.Pivot = Vector2.Zero;
        var line = obj.AddComponent<LineRendererHUD>();
        line.RaycastTarget = false;
        line.Color = color;
        line.thickness = thickness;
        line.gridSize = (System.Math.Max(1, values.Count - 1), 1);
        line.points = points;
        return span > 0 ? (min, max) : (min, min);
    }

    private static void Axis(Text? top, Text? bottom, string high, string low)
    {
        if (top is not null)
        {
            top.Value = high;
        }
        if (bottom is not null)
        {
            bottom.Value = low;
        }
    }

    private void TimeAxis(int records)
    {
        if (timeStart is not null)
        {
            timeStart.Value = "frame 1";
        }
        if (timeEnd is not null)
        {
            timeEnd.Value = string.Create(CultureInfo.InvariantCulture, $"frame {records}");
        }
    }

    private void Caption(string text)
    {
        if (caption is not null)
        {
            caption.Value = text;
        }
    }
}
