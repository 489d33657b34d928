using System.Collections;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Tasks;
using Sparrowcap.Viewer.Import;

namespace Sparrowcap.Viewer.Screen;

/// <summary>Turns the viewer camera once towards the camera gizmo of a camera-pose recording, keeping it level.</summary>
public sealed class CameraLookAtData : Component
{
    public const string AimFailedWarning = "Viewer couldn't be opend, probaly contains corrupted data";

    /// <summary>The viewer camera's transform; set in the scene.</summary>
    public Transform? viewerCamera;

    public Transform? target;

    public JsonDataImporter? jsonDataImporter;

    /// <summary>True once the turn was made (or could not be made); the screen frames the path after it.</summary>
    public bool Aimed { get; private set; }

    protected override void Start() => StartTask(Begin());

    private IEnumerator Begin()
    {
        yield return new WaitForEndOfFrame();
        jsonDataImporter = GetComponent<JsonDataImporter>();
        if (jsonDataImporter is { poseData: true })
        {
            StartTask(CameraLookAt());
        }
    }

    public IEnumerator CameraLookAt()
    {
        yield return new WaitForEndOfFrame();
        // The file is parsed away from the frame loop: aim once the view has been built and has placed its gizmo
        // (it places it at the end of the frame after it was built).
        var importer = jsonDataImporter;
        yield return new WaitUntil(() => importer is not { IsParsing: true });
        yield return new WaitForEndOfFrame();
        yield return new WaitForEndOfFrame();
        try
        {
            var parent = importer?.importParent ?? throw new InvalidOperationException("There is no import parent.");
            target = parent.Children[0].Transform;
            var camera = viewerCamera ?? throw new InvalidOperationException("There is no viewer camera.");
            camera.LookAt(target.Position);
            var euler = camera.EulerAngles;
            camera.EulerAngles = new System.Numerics.Vector3(0, euler.Y, euler.Z);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentOutOfRangeException)
        {
            Engine.Log.Warning(AimFailedWarning);
        }
        Aimed = true;
    }
}
