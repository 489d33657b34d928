/*
 * Drives the JSON viewer import in tests without the real screen, from made-up recordings to a
 * stepped engine. The static builders serialize poses, meshes or blend shapes to JSON text, which
 * Open hands as UTF-8 bytes to the importer of a new viewer instance. Import goes further and
 * steps the engine until parsing is over, while Frames advances it by hand. All viewers opened
 * from one fixture share its engine, camera and message list.
 */
using System.Numerics;
using System.Text;
using Sparrowcap.Files.Log;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Rendering;
using Sparrowcap.Platform.Engine.Tasks;
using Sparrowcap.Platform.Json;
using Sparrowcap.Recording.Data;
using Sparrowcap.Resources;
using Sparrowcap.Testing;
using Sparrowcap.Viewer.Import;
using Sparrowcap.Viewer.Playback;
using Sparrowcap.Viewer.Screen;

namespace Sparrowcap.Tests.Viewer;

/// <summary>
/// An engine with the app's resources and message channel, a viewer camera, and viewer template instances made as
/// the viewer screen makes them (importer, playback clock, camera aim). Messages sent to the user are collected.
/// </summary>
internal sealed class ViewerFixture : IDisposable
{
    public ViewerFixture(IWorkRunner? workRunner = null)
    {
        // Data is set by its property initializer, which runs before this body, so its path is
        // ready here. Without a given runner, an InlineWorkRunner is used.
        Engine = new EngineRuntime(new EngineOptions { PersistentDataPath = Data.Path, WorkRunner = workRunner ?? new InlineWorkRunner() });
        AppResources.RegisterAll(Engine.Resources);
        LogManager.GetInstance(Engine)!.m_Log += (text, kind) => Messages.Add((text, kind));
        Camera = Engine.CreateObject("Viewer Camera");
        Camera.AddComponent<Camera>();
        Camera.Transform.Position = new Vector3(0, 0.4f, -5);
    }

    public TempFolder Data { get; } = new();

    public EngineRuntime Engine { get; }

    public SceneObject Camera { get; }

    public List<(string Text, LogManager.Message Kind)> Messages { get; } = [];

    /// <summary>
    /// Builds a new template on each read. The setup callback uses Camera, so the constructor must
    /// have assigned it first.
    /// </summary>
    public Template ViewerTemplate => new("Json Viewer", viewer =>
    {
        viewer.AddComponent<JsonDataImporter>();
        viewer.AddComponent<UpdateViewerData>();
        viewer.AddComponent<CameraLookAtData>().viewerCamera = Camera.Transform;
    });

    /// <summary>A fresh viewer template instance handed the text, as the viewer screen hands it a file.</summary>
    public JsonDataImporter Open(string text, out bool started)
    {
        var viewer = Engine.Instantiate(ViewerTemplate, Vector3.Zero, Quaternion.Identity);
        var importer = viewer.GetComponent<JsonDataImporter>()!;
        // The out value is what OpenFile returned, so a test can check a refused start without
        // stepping any frame.
        started = importer.OpenFile(RecordingFile.Of(Encoding.UTF8.GetBytes(text)));
        return importer;
    }

    /// <summary>Opens the text and runs frames until its import has ended (its view built or its failure reported).</summary>
    public JsonDataImporter Import(string text)
    {
        var importer = Open(text, out _);
        // IsParsing alone is not enough: the frame count must also pass 3. Three more frames then
        // run before the importer is returned.
        EngineSteps.Until(Engine, () => !importer.IsParsing && Engine.Time.FrameCount > 3, 5, "the import");
        Frames(3);
        return importer;
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Engine.Step();
        }
    }

    public bool Logged(string text) => Engine.Log.Contains(text);

    /// <summary>
    /// Pose i gets frame i + 2, so Poses(2) yields frames 2 and 3 at (0, 2, 3) and (1, 2, 3),
    /// turned 0 and 10 about y.
    /// </summary>
    public static string Poses(int count, Func<int, Vector3>? position = null) =>
        JsonRecords.Serialize(new CameraPoseContainer
        {
            cameraPoseList = [.. Enumerable.Range(0, count).Select(i => new PoseData { pos = position?.Invoke(i) ?? new Vector3(i, 2, 3), rot = new Vector3(0, 10 * i, 0), frame = i + 2 })],
        }, RecordJsonContext.Default.CameraPoseContainer);

    /// <summary>
    /// One mesh per argument, with frames from 1. Meshes(1, 2) gives frame 2 the points (0, 0.002,
    /// -0.03) and (0.001, 0.002, -0.03).
    /// </summary>
    public static string Meshes(params int[] pointCounts) =>
        JsonRecords.Serialize(new MeshDataContainer
        {
            meshDataList = [.. pointCounts.Select((n, f) => new MeshData { pos = [.. Enumerable.Range(0, n).Select(i => new Vector3(0.001f * i, 0.002f * f, -0.03f))], frame = f + 1 })],
        }, RecordJsonContext.Default.MeshDataContainer);

    /// <summary>
    /// Each argument array becomes one frame, numbered from 0, unlike the poses and meshes.
    /// </summary>
    public static string BlendShapes(params (string Key, float Value)[][] frames) =>
        JsonRecords.Serialize(new BlendShapeContainter
        {
            blendShapeData = [.. frames.Select((f, i) => new BlendShapeData { blendShapes = [.. f.Select(b => new BlendShape { shapeKey = b.Key, value = b.Value })], frame = i })],
        }, RecordJsonContext.Default.BlendShapeContainter);

    public void Dispose() => Data.Dispose();
}
