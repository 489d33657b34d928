using System.Numerics;
using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Rendering;
using EngineCamera = Sparrowcap.Platform.Engine.Rendering.Camera;
using Sparrowcap.Recording.Data;
using Sparrowcap.Recording.Markers;

namespace Sparrowcap.Recording.Environment;

/// <summary>
/// Records, once per recorded frame, one world point and where it lies on the camera image (the "screen" stream):
/// the first reference marker well inside the image, else a surface point found by a randomly aimed AR raycast,
/// else a fixed point beside the camera.
/// </summary>
public sealed class WorldToScreenPosHandler : Component, IInit, IGet, IStreamRecorder
{
    /// <summary>Where the target is, from the camera in world axes, when nothing else is found.</summary>
    public static readonly Vector3 FallbackOffset = new(1.5f, 1.5f, 3.0f);


    /// <summary>The raycast service on the session origin, found when a stream opens unless set.</summary>
    public ARRaycastManager? arRaycastManager;

    /// <summary>Hits of the last raycast, reused every attempt.</summary>
    public readonly List<ARRaycastHit> arRaycastHits = [];

    /// <summary>The creator whose markers are followed; the one on the session origin unless set.</summary>
    public ReferenceCreator? referenceCreator;

    /// <summary>The camera of the object tagged <c>MainCamera</c> unless set.</summary>
    public EngineCamera? arCamera;

    /// <summary>The camera's pixel size in the frame being recorded.</summary>
    public float camera_width;

    public float camera_height;

    /// <summary>Whether the last record caused a write.</summary>
    public bool write;

    /// <summary>Raycast attempts per frame before the fixed point is taken.</summary>
    public float iterations = 5;

    public RecorderStream Stream { get; } = new(RecordingStream.ScreenPosition);

    // Each frame's record, written into the batch as it is taken.
    private readonly ScreenPosData record = new();

    public void Init(string path, string title)
    {
        Stream.Open(Engine, path, title);
        write = false;
        if (arCamera is null || arCamera.IsDestroyed)
        {
            arCamera = Engine.FindWithTag(ARTags.MainCamera)?.GetComponent<EngineCamera>();
        }
        if (arRaycastManager is null || arRaycastManager.IsDestroyed)
        {
            arRaycastManager = Engine.FindWithTag(ARTags.SessionOrigin)?.GetComponent<ARRaycastManager>();
        }
        if (referenceCreator is null || referenceCreator.IsDestroyed)
        {
            referenceCreator = SessionOriginParts.FindReferenceCreator(Engine, Stream.Stream.Suffix);
        }
        if (arCamera is null)
        {
            Engine.Log.Warning($"No camera on the object tagged {ARTags.MainCamera}: the screen position stream {Stream.FilePath} stays empty");
            return;
        }
        if (arRaycastManager is null)
        {
            Engine.Log.Warning($"No AR raycast service on the object tagged {ARTags.SessionOrigin}: without a marker in view the screen position stream records the fixed point");
        }
        camera_width = arCamera.PixelWidth;
        camera_height = arCamera.PixelHeight;
    }

    public void GetFrameData(int frame, bool lastFrame)
    {
        if (!Stream.IsOpen)
        {
            return;
        }
        if (arCamera is null || arCamera.IsDestroyed)
        {
            // Without a camera there is nothing to project; the stream still ends as a complete document.
            if (lastFrame)
            {
                Stream.End(Engine);
            }
            return;
        }
        // The camera as it stands in the frame being recorded, taken once for the search and the record; the screen's
        // size too, since the phone may have turned since the stream opened.
        var projection = arCamera.CurrentProjection();
        camera_width = projection.PixelWidth;
        camera_height = projection.PixelHeight;
        var target = PosByMarker(projection);
        WriteData(VPToScreenPoint(projection, camera_width, camera_height, target, frame, record), lastFrame);
    }

    public void WriteData(ScreenPosData record, bool lastFrame)
    {
        try
        {
            Stream.Add(Engine, record.frame, record, lastFrame);
        }
        finally
        {
            write = Stream.Wrote;
        }
    }

    /// <summary>The first marker in front of the camera and well inside the image, else <see cref="DeviationRay"/>.</summary>
    public Vector3 PosByMarker() => PosByMarker(arCamera!.CurrentProjection());

    /// <inheritdoc cref="PosByMarker()"/>
    public Vector3 PosByMarker(ScreenProjection projection)
    {
        foreach (var marker in referenceCreator?.anchors ?? [])
        {
            var position = marker.Transform.Position;
            var screen = projection.WorldToScreenPoint(position);
            if (screen.Z > 0 && IsWellInside(screen.X / camera_width) && IsWellInside(screen.Y / camera_height))
            {
                return position;
            }
        }
        return DeviationRay();
    }

    /// <summary>
    /// A surface point somewhere in the image: up to <see cref="iterations"/> AR raycasts through random screen points
    /// (10 % to 90 % of the width, 5 % to 60 % of the height); the camera's position plus
    /// <see cref="FallbackOffset"/> when none hits.
    /// </summary>
    public Vector3 DeviationRay()
    {
        if (arRaycastManager is not null)
        {
            for (int attempt = 1; iterations > 0; attempt++)
            {
                float r1 = Engine.Random.Range(0.2f, 1.8f);
                float r2 = Engine.Random.Range(0.1f, 1.2f);
                var point = new Vector2(camera_width * 0.5f * r1, camera_height * 0.5f * r2);
                if (arRaycastManager.Raycast(point, arRaycastHits, TrackableType.AllTypes))
                {
                    return arRaycastHits[0].Pose.Position;
                }
                if (!(attempt < iterations))
                {
                    break;
                }
            }
        }
        return arCamera!.Transform.Position + FallbackOffset;
    }

    /// <summary>The record of <paramref name="target"/> on <paramref name="cam"/>'s image in frame <paramref name="f"/>.</summary>
    public static ScreenPosData VPToScreenPoint(EngineCamera cam, float cam_w, float cam_h, Vector3 target, int f) =>
        VPToScreenPoint(cam.CurrentProjection(), cam_w, cam_h, target, f);

    /// <summary>The record of <paramref name="target"/> through <paramref name="projection"/> in frame <paramref name="f"/>.</summary>
    public static ScreenPosData VPToScreenPoint(ScreenProjection projection, float cam_w, float cam_h, Vector3 target, int f) =>
        VPToScreenPoint(projection, cam_w, cam_h, target, f, new ScreenPosData());

    /// <summary>The record of <paramref name="target"/> in frame <paramref name="f"/>, taken into <paramref name="into"/>.</summary>
    public static ScreenPosData VPToScreenPoint(ScreenProjection projection, float cam_w, float cam_h, Vector3 target, int f, ScreenPosData into)
    {
        var screen = projection.WorldToScreenPoint(target);
        into.screenPos = new Vector3(screen.X / cam_w, screen.Y / cam_h, screen.Z);
        into.objPos = target;
        into.frame = f;
        return into;
    }

    /// <summary>
    /// On one axis (a fraction of the image): strictly more than 0.5 % inside the edges and away from the centre
    /// line, where a marker is a useful reference.
    /// </summary>
    private static bool IsWellInside(float fraction) =>
        (fraction > 0.005f && fraction < 0.495f) || (fraction > 0.505f && fraction < 0.995f);
}
