using System.Collections;
using System.Numerics;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Rendering;
using Sparrowcap.Platform.Engine.Tasks;
using Sparrowcap.Recording.Data;

namespace Sparrowcap.Viewer.Playback;

/// <summary>
/// The camera-pose view: a camera gizmo that follows the recorded camera path one record per frame, half a unit
/// below it, drawing a trail that starts afresh on each pass.
/// </summary>
public sealed class CameraPoseImporter : Component, IInitViewer<CameraPoseContainer>, IUpdate<SceneObject, CameraPoseContainer>
{
    public const string NoContentsWarning = "recording doesn't have contents";

    /// <summary>The resource template of the camera gizmo, with a trail that can be cleared.</summary>
    public const string GizmoResource = "TrailGizmos";

    /// <summary>How far below the recorded position the gizmo is drawn.</summary>
    public const float GizmoDrop = 0.5f;

    /// <summary>The playback clock; set before <see cref="InitViewer"/> runs.</summary>
    public UpdateViewerData? updateViewerData;

    public IEnumerator InitViewer(CameraPoseContainer data)
    {
        var gizmo = GenerateGismos();
        gizmo.SetParent(SceneObject, worldPositionStays: true);
        if (data.cameraPoseList.Count == 0)
        {
            Engine.Log.Warning(NoContentsWarning);
            yield break;
        }
        Clock.SetFrameEnd(data.cameraPoseList.Count);
        yield return new WaitForEndOfFrame();
        StartTask(UpdateData(gizmo, data));
        gizmo.SetActive(true);
    }

    public IEnumerator UpdateData(SceneObject obj, CameraPoseContainer data)
    {
        var poses = data.cameraPoseList;
        int frame = Clock.frame;
        // The clock may still stand past a short recording's end for a frame after the end was set.
        if (frame < poses.Count)
        {
            // The last record ends a pass; clearing at the first as well keeps the jump back to the start out of the
            // new pass's trail.
            if (frame == poses.Count - 1 || frame == 0)
            {
                obj.GetComponentInChildren<TrailRenderer>(includeInactive: true)?.Clear();
            }
            var pose = poses[frame];
            obj.Transform.Position = new Vector3(pose.pos.X, pose.pos.Y - GizmoDrop, pose.pos.Z);
            obj.Transform.EulerAngles = pose.rot;
        }
        yield return new WaitForEndOfFrame();
        StartTask(UpdateData(obj, data));
    }

    /// <summary>A hidden instance of the "TrailGizmos" camera model.</summary>
    public SceneObject GenerateGismos()
    {
        var template = Engine.Resources.Load<Template>(GizmoResource)
            ?? throw new InvalidOperationException($"The resource \"{GizmoResource}\" is missing.");
        var gizmo = Engine.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        gizmo.SetActive(false);
        return gizmo;
    }

    private UpdateViewerData Clock => updateViewerData ?? throw new InvalidOperationException("The camera-pose view has no playback clock.");
}
