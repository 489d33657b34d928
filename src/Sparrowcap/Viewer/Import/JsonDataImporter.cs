using System.Collections;
using Sparrowcap.Files.Log;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Tasks;
using Sparrowcap.Viewer.BlendShapes;
using Sparrowcap.Viewer.Face;
using Sparrowcap.Viewer.Playback;

namespace Sparrowcap.Viewer.Import;

/// <summary>
/// Recognises which kind of stream a recording holds, parses it into its container and builds the matching view
/// under a new "importParent" object. Sits on the viewer template beside the playback clock
/// (<see cref="UpdateViewerData"/>) and, on the viewer screen, the camera aim; one instance performs one import.
/// </summary>
public sealed class JsonDataImporter : Component
{
    public const string ImportParentName = "importParent";

    public const string NoKeyTextMessage = "Cannot invoke Input method - Json File probaly corrupted.";

    public const string ParseFailureMessage = "Cannot preview data - it's probaly corrupted. The .json may contains a closing parenthesis error. <br><br>Consider to record again. If you can reproduce the error please message me.";

    public const string PoseParseWarning = "pose data is corrupted or file is to large";

    public const string FaceMeshParseWarning = "face mesh data is corrupted or file is to large";

    public const string BlendShapeParseWarning = "blend shape data is corrupted or file is to large";

    /// <summary>
    /// Import operation name → key text, in the order the search runs. A text can hold several key texts (a blend
    /// shape stream's records hold "blend" inside "blendShapes"); the last row that matches wins.
    /// </summary>
    public static readonly IReadOnlyList<(string MethodName, string KeyText)> JsonType =
    [
        ("ImportPoseData", "cameraPoseList"),
        ("ImportFaceMeshData", "meshDataList"),
        ("ImportBlendShapeData", "blend"),
    ];

    private static readonly byte[][] m_KeyTextBytes = [.. JsonType.Select(row => System.Text.Encoding.UTF8.GetBytes(row.KeyText))];

    /// <summary>The parent the last import built its view under.</summary>
    public SceneObject? importParent;

    /// <summary>Set as soon as a camera-pose import begins, before its text is parsed; never reset.</summary>
    public bool poseData;

    /// <summary>Whether the last parse succeeded.</summary>
    public bool importSucess;

    private int parsing;

    /// <summary>True while a file's text is being parsed (away from the frame loop).</summary>
    public bool IsParsing => parsing > 0;

    /// <summary>The container the last successful parse produced (for the screen's graphs); null before.</summary>
    public object? ImportedData { get; private set; }

    /// <summary>Searches the text for each key text (ordinal, case-sensitive); the last row that matches wins.</summary>
    public static ValidationResponse ValidateJsonFile(ReadOnlySpan<byte> json)
    {
        var response = new ValidationResponse();
        for (int row = 0; row < JsonType.Count; row++)
        {
            if (json.IndexOf(m_KeyTextBytes[row]) >= 0)
            {
                response.JsonDataType = JsonType[row].KeyText;
                response.MethodName = JsonType[row].MethodName;
                response.Successful = true;
            }
        }
        return response;
    }

    /// <summary>Takes the file's validation and starts the import task of its kind; false when no kind was recognised.</summary>
    public bool OpenFile(RecordingFile file)
    {
        var response = file.Validation;
        var fileContent = file.Content;
        Engine.Log.Info("method: " + response.MethodName + ", title: " + response.JsonDataType + " valid: " + (response.Successful ? "True" : "False"));
        if (!response.Successful)
        {
            LogManager.GetInstance(Engine)?.Log(NoKeyTextMessage, LogManager.Message.Error);
            Engine.Log.Warning(NoKeyTextMessage.TrimEnd('.'));
            return false;
        }
        IEnumerator task = response.MethodName switch
        {
            "ImportPoseData" => ImportPoseData(fileContent),
            "ImportFaceMeshData" => ImportFaceMeshData(fileContent),
            _ => ImportBlendShapeData(fileContent),
        };
        StartTask(task);
        return true;
    }

    /// <summary>A new empty "importParent" under this object, at its world placement.</summary>
    public SceneObject ParentGameObject()
    {
        var parent = Engine.CreateObject(ImportParentName);
        parent.SetParent(SceneObject, worldPositionStays: true);
        importParent = parent;
        return parent;
    }

    public IEnumerator ImportPoseData(byte[] fileContent)
    {
        poseData = true;
        yield return new WaitForEndOfFrame();
        var parse = Parse(fileContent, bytes => RecordingJsonReader.ReadCameraPoses(bytes));
        yield return parse.Wait;
        if (Parsed(parse, PoseParseWarning) is not { } container)
        {
            yield break;
        }
        var view = ParentGameObject().AddComponent<CameraPoseImporter>();
        view.updateViewerData = GetComponent<UpdateViewerData>();
        StartTask(view.InitViewer(container));
    }

    public IEnumerator ImportFaceMeshData(byte[] fileContent)
    {
        yield return new WaitForEndOfFrame();
        var parse = Parse(fileContent, bytes => RecordingJsonReader.ReadMeshData(bytes));
        yield return parse.Wait;
        if (Parsed(parse, FaceMeshParseWarning) is not { } container)
        {
            yield break;
        }
        var view = ParentGameObject().AddComponent<FaceMeshImporter>();
        view.viewHandler = GetComponent<UpdateViewerData>();
        StartTask(view.InitViewer(container));
    }

    public IEnumerator ImportBlendShapeData(byte[] fileContent)
    {
        var parse = Parse(fileContent, bytes => RecordingJsonReader.ReadBlendShapes(bytes));
        yield return parse.Wait;
        var container = Parsed(parse, BlendShapeParseWarning);
        yield return new WaitForEndOfFrame();
        if (container is null)
        {
            yield break;
        }
        Engine.Log.Info(container.blendShapeData.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var parent = ParentGameObject();
        yield return new WaitForEndOfFrame();
        var view = parent.AddComponent<BlendShapeImporter>();
        view.viewHandler = GetComponent<UpdateViewerData>();
        StartTask(view.InitViewer(container));
    }

    /// <summary>Starts parsing the text away from the frame loop.</summary>
    private BackgroundWork<T> Parse<T>(byte[] fileContent, Func<byte[], T> read) where T : class
    {
        parsing++;
        return new BackgroundWork<T>(Engine.WorkRunner, () => read(fileContent));
    }

    /// <summary>The parsed container once the parse has ended; null after a failure, which is reported here.</summary>
    private T? Parsed<T>(BackgroundWork<T> parse, string warning) where T : class
    {
        parsing--;
        importSucess = parse.Result is not null;
        ImportedData = parse.Result ?? ImportedData;
        if (parse.Failure is { } failure)
        {
            Engine.Log.Warning(warning);
            Engine.Log.Info($"{failure.GetType().Name}: {failure.Message}");
            LogManager.GetInstance(Engine)?.Log(ParseFailureMessage, LogManager.Message.Error);
        }
        return parse.Result;
    }
}
