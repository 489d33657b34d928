using System.Collections;
using System.Globalization;
using System.Numerics;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Rendering;
using Sparrowcap.Platform.Engine.Tasks;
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

    /// <summary>The caption while the lines of a long recording are worked out.</summary>
    public const string LoadingCaption = "Drawing the graphs…";

    private bool built;
    private bool drawn;

    /// <summary>True once the lines are drawn (they are worked out away from the frame loop first).</summary>
    public bool IsDrawn => drawn;

    protected override void OnDisable()
    {
        // Hidden while its lines were being worked out: the work ended with the panel's tasks, and starts again when shown.
        if (built && !drawn)
        {
            built = false;
        }
    }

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
        drawn = true;
        switch (data)
        {
            case CameraPoseContainer poses when poses.cameraPoseList.Count > 1:
                StartTask(DrawCameraLines(poses.cameraPoseList));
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
                StartTask(DrawBlendShapeLines(shapes));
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

    /// <summary>
    /// The camera's height and speed over the whole recording: the values of hundreds of thousands of poses are gone
    /// through away from the frame loop, and only the lines' few hundred points are made into the panel.
    /// </summary>
    private IEnumerator DrawCameraLines(List<PoseData> poses)
    {
        drawn = false;
        Caption(LoadingCaption);
        var work = new BackgroundWork<GraphLine[]>(Engine.WorkRunner, () =>
        [
            GraphLine.Of([.. poses.Select(p => p.pos.Y)]),
            GraphLine.Of([.. poses.Select((p, i) => i == 0 ? 0f : Vector3.Distance(p.pos, poses[i - 1].pos) * 100f)], floor: 0f),
        ]);
        yield return work.Wait;
        if (Worked(work) is not [var height, var speed])
        {
            yield break;
        }
        AddLine(height, HeightColor, 6);
        AddLine(speed, SpeedColor, 4);
        Axis(leftTop, leftBottom, AxisFormat.Length(height.High, height.High - height.Low), AxisFormat.Length(height.Low, height.High - height.Low));
        Axis(rightTop, rightBottom, AxisFormat.Number(speed.High, speed.High - speed.Low) + " cm", "0 cm");
        TimeAxis(poses.Count);
        Caption("<color=#409cff>height</color> (left axis)    <color=#ff9f43>speed</color> per frame (right axis)");
    }

    /// <summary>The jaw, a blink and a smile over the whole recording, worked out as the camera's lines are.</summary>
    private IEnumerator DrawBlendShapeLines(BlendShapeContainter shapes)
    {
        drawn = false;
        Caption(LoadingCaption);
        var work = new BackgroundWork<GraphLine[]>(Engine.WorkRunner, () =>
        [
            GraphLine.Of(Coefficients(shapes, "JawOpen"), floor: 0f, ceiling: 1f),
            GraphLine.Of(Coefficients(shapes, "EyeBlinkLeft"), floor: 0f, ceiling: 1f),
            GraphLine.Of(Coefficients(shapes, "MouthSmileLeft"), floor: 0f, ceiling: 1f),
        ]);
        yield return work.Wait;
        if (Worked(work) is not [var jaw, var blink, var smile])
        {
            yield break;
        }
        AddLine(jaw, HeightColor, 6);
        AddLine(blink, BlinkColor, 4);
        AddLine(smile, SpeedColor, 4);
        Axis(leftTop, leftBottom, "1", "0");
        TimeAxis(shapes.blendShapeData.Count);
        Caption("<color=#409cff>jaw open</color>    <color=#5eead4>blink</color>    <color=#ff9f43>smile</color>    (coefficients, 0 to 1)");
    }

    /// <summary>The lines once worked out; null (said in the caption, the failure logged) when the work failed.</summary>
    private GraphLine[]? Worked(BackgroundWork<GraphLine[]> work)
    {
        drawn = true;
        if (work.Failure is { } failure)
        {
            Engine.Log.Warning("The viewer's graph lines could not be worked out", failure);
            Caption("The graphs of this recording could not be drawn.");
        }
        return work.Result;
    }

    private static List<float> Coefficients(BlendShapeContainter shapes, string name) =>
        shapes.blendShapeData.Select(f => f.blendShapes.Find(b => b.shapeKey == name)?.value ?? 0f).ToList();

    /// <summary>One line of the values across the plot, worked out from the values alone (no scene object).</summary>
    private void AddLine(GraphLine line, Color color, float thickness)
    {
        if (plot is null)
        {
            return;
        }
        var obj = plot.SceneObject.CreateChild("Line");
        var rect = obj.AddComponent<RectTransform>();
        rect.Fill();
        rect.Pivot = Vector2.Zero;
        var hud = obj.AddComponent<LineRendererHUD>();
        hud.RaycastTarget = false;
        hud.Color = color;
        hud.thickness = thickness;
        hud.gridSize = (System.Math.Max(1, line.Count - 1), 1);
        hud.points = line.Points;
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
