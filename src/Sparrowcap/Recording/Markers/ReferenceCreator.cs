using System.Collections;
using System.Numerics;
using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Input;
using Sparrowcap.Platform.Engine.Tasks;
using Sparrowcap.Platform.UI.Events;
using EngineCamera = Sparrowcap.Platform.Engine.Rendering.Camera;

namespace Sparrowcap.Recording.Markers;

/// <summary>
/// Reference markers in the AR world (on the session origin): a double tap on a detected surface places one, at
/// most five (a further placement moves the oldest), and holding a finger still on a marker removes it. Every
/// 1.5 seconds each marker is rescaled by its distance from the AR camera so that it stays visible near and far.
/// The markers live as long as the component is enabled.
/// </summary>
public sealed class ReferenceCreator : Component
{
    /// <summary>The tag of a marker object; only objects with it are removed by a long tap.</summary>
    public const string MarkerTag = "anchor";

    /// <summary>The most markers that exist at once.</summary>
    public const int MaxMarkers = 5;

    /// <summary>Factors of the base scale for near, middle and far markers.</summary>
    public const float minFactor = 0.5f;

    public const float midFactor = 1.0f;

    public const float maxFactor = 2.0f;

    /// <summary>The distance (metres) at which a marker has the middle size; nearer it shrinks, farther it grows.</summary>
    public const float MidDistance = 1.0f;

    /// <summary>The raycast service of the session origin; the one on this object unless set.</summary>
    public ARRaycastManager? arRaycastManager;

    /// <summary>The template copied for every new marker.</summary>
    public Template? anchorPrefab;

    /// <summary>Touch-downs counted in the current double-tap window.</summary>
    public int TapCount;

    /// <summary>Longest gap (seconds) between the first finger's last frame and the second touch-down.</summary>
    public float MaxDubbleTapTime = 0.3f;

    /// <summary>A single touch held longer than this (seconds) is a long tap.</summary>
    public float LongTouchTime = 0.8f;

    /// <summary>Engine time at which the current double-tap window closes.</summary>
    public float NewTime;

    /// <summary>The markers that exist, oldest first.</summary>
    public readonly List<SceneObject> anchors = [];

    /// <summary>The base scale of a marker.</summary>
    public static readonly Vector3 relScale = new(0.2f, 0.2f, 0.2f);

    private readonly List<ARRaycastHit> arRaycastHits = [];
    private readonly WaitForSeconds updateStep = new(1.5f);
    private Transform? arCameraTransform;
    private float timer;
    private bool newTouch;
    private bool started;

    /// <summary>Raised after a new marker was added to <see cref="anchors"/> with its position and scale.</summary>
    public event Action? CreatedMarker;

    protected override void OnEnable()
    {
        CreatedMarker += OnCreatedMarker;
        if (started)
        {
            // Tasks end when the component is disabled; a re-enabled creator rescales again.
            StartTask(RelativeScaleByDistance());
        }
    }

    protected override void Start()
    {
        started = true;
        arRaycastManager ??= GetComponent<ARRaycastManager>();
        arCameraTransform = Engine.FindWithTag(ARTags.MainCamera)?.Transform;
        if (arRaycastManager is null)
        {
            Engine.Log.Warning($"ReferenceCreator on {SceneObject.Path} has no AR raycast service: double taps place no markers");
        }
        if (arCameraTransform is null)
        {
            Engine.Log.Warning($"ReferenceCreator on {SceneObject.Path} finds no object tagged {ARTags.MainCamera}: markers keep the middle size and long taps delete nothing");
        }
        StartTask(RelativeScaleByDistance());
    }

    protected override void Update()
    {
        // Taps on the on-screen controls and their panels are the interface's own; they neither place nor delete markers.
        if (Engine.Input.TouchCount != 1 || UiRaycaster.IsOverInterface(Engine, Engine.Input.GetTouch(0).Position))
        {
            return;
        }
        DetectLongTab();
        DetectDoubleTab();
    }

    protected override void OnDisable()
    {
        foreach (var marker in anchors)
        {
            Engine.Destroy(marker);
        }
        CreatedMarker -= OnCreatedMarker;
        anchors.Clear();
    }

    /// <summary>Times the single touch; once it is held longer than <see cref="LongTouchTime"/> it is a long tap.</summary>
    public void DetectLongTab()
    {
        if (!newTouch)
        {
            timer = 0f;
            newTouch = true;
            return;
        }
        timer += Engine.Time.DeltaTime;
        if (timer > LongTouchTime)
        {
            OnLongTab();
        }
        else
        {
            ResetTabTimer();
        }
    }

    /// <summary>
    /// Counts touch-downs. The window for the second one is renewed on every frame the first finger is seen, so it
    /// runs from the frame the finger was lifted.
    /// </summary>
    public void DetectDoubleTab()
    {
        float now = Engine.Time.Time;
        var touch = Engine.Input.GetTouch(0);
        if (now > NewTime)
        {
            TapCount = 0;
        }
        if (touch.Phase == TouchPhase.Began)
        {
            TapCount++;
        }
        if (TapCount == 2)
        {
            if (now <= NewTime)
            {
                PlaceMarkerOnPlane(touch);
                TapCount = 0;
            }
        }
        else if (TapCount == 1)
        {
            NewTime = now + MaxDubbleTapTime;
        }
    }

    /// <summary>A long tap deletes the marker under a finger that is held still; it always starts the gestures afresh.</summary>
    public void OnLongTab()
    {
        var touch = Engine.Input.GetTouch(0);
        if (touch.Phase == TouchPhase.Stationary)
        {
            DeleteDetectedMarker(touch);
        }
        newTouch = false;
        timer = 0f;
        TapCount = 0;
    }

    /// <summary>A lifted finger ends the timing of its touch.</summary>
    public void ResetTabTimer()
    {
        if (Engine.Input.GetTouch(0).Phase == TouchPhase.Ended)
        {
            newTouch = false;
            timer = 0f;
        }
    }

    /// <summary>
    /// Places a marker where the touch meets a surface the AR framework knows. What was really found there (a plane
    /// within its polygon, a feature point, an image, a face) wins over a guess (a plane's bounds, a plane extended to
    /// infinity, an estimated plane), even when the guess is nearer: the table top's plane extended to infinity passes
    /// above the rug beside the table, and a tap on the rug must not leave its marker hanging at table height.
    /// </summary>
    public void PlaceMarkerOnPlane(Touch touch)
    {
        if (arRaycastManager is null || !arRaycastManager.Raycast(touch.Position, arRaycastHits, TrackableType.AllTypes))
        {
            return;
        }
        CreateAnchor(TappedHit(arRaycastHits).Pose.Position);
    }

    /// <summary>The nearest hit on something found, or the nearest hit of all when only guesses were hit.</summary>
    public static ARRaycastHit TappedHit(IReadOnlyList<ARRaycastHit> hits)
    {
        foreach (var hit in hits)
        {
            if ((hit.HitType & FoundTypes) != 0)
            {
                return hit;
            }
        }
        return hits[0];
    }

    /// <summary>Trackables whose hit lies on what the camera has really seen.</summary>
    private const TrackableType FoundTypes = TrackableType.PlaneWithinPolygon | TrackableType.FeaturePoint | TrackableType.Image | TrackableType.Face;

    /// <summary>Makes a marker at <paramref name="position"/>, or moves the oldest one when there are five.</summary>
    public void CreateAnchor(Vector3 position)
    {
        if (anchors.Count >= MaxMarkers)
        {
            var oldest = anchors[0];
            oldest.Transform.Position = position;
            oldest.Transform.LocalScale = InstanceSizeByDistance(position);
            oldest.GetComponent<MarkerAnimation>()?.Grow();
            return;
        }
        if (anchorPrefab is null)
        {
            Engine.Log.Warning($"ReferenceCreator on {SceneObject.Path} has no marker template: no marker is placed");
            return;
        }
        var marker = Engine.Instantiate(anchorPrefab, position, Quaternion.Identity);
        marker.Transform.LocalScale = InstanceSizeByDistance(position);
        anchors.Add(marker);
        CreatedMarker?.Invoke();
    }

    /// <summary>Removes the marker that a ray from the main camera through the touch meets first.</summary>
    public void DeleteDetectedMarker(Touch touch)
    {
        if (arCameraTransform?.SceneObject.GetComponent<EngineCamera>() is not { } camera)
        {
            return;
        }
        var ray = camera.ScreenPointToRay(touch.Position);
        if (Engine.Physics.Raycast(ray) is { } hit && hit.Collider.SceneObject.Tag == MarkerTag)
        {
            DeleteAnchor(hit.Collider.SceneObject);
        }
    }

    public void DeleteAnchor(SceneObject anchor)
    {
        anchors.Remove(anchor);
        // The marker goes at once; its look shrinks away on an object of its own.
        MarkerAnimation.LeaveBehind(anchor);
        Engine.Destroy(anchor);
    }

    /// <summary>
    /// The scale of a marker at <paramref name="position"/>: the small size up to half a metre from the AR camera, the
    /// large one from two metres on, and in between growing in step with the distance (the middle size at one metre),
    /// so that the marker keeps its size on the screen and never jumps as the user walks.
    /// </summary>
    public Vector3 InstanceSizeByDistance(Vector3 position)
    {
        if (arCameraTransform is null)
        {
            return relScale * midFactor;
        }
        float distance = Vector3.Distance(position, arCameraTransform.Position);
        return relScale * System.Math.Clamp(distance / MidDistance * midFactor, minFactor, maxFactor);
    }

    /// <summary>Rescales every marker by its distance, every 1.5 seconds, for as long as the component runs.</summary>
    public IEnumerator RelativeScaleByDistance()
    {
        while (true)
        {
            yield return updateStep;
            foreach (var marker in anchors)
            {
                marker.Transform.LocalScale = InstanceSizeByDistance(marker.Transform.Position);
            }
        }
    }

    private void OnCreatedMarker() => Engine.Log.Info("Created Marker");
}
