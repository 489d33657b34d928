using System.Numerics;
using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Recording.Markers;

/// <summary>
/// Lets a marker's pin grow in when the marker is placed (or moved) and shrink away when it is removed. The pin is
/// the marker's child <see cref="ReferenceMarker.PinName"/>; the marker's own scale stays the reference creator's.
/// </summary>
public sealed class MarkerAnimation : Component
{
    /// <summary>Seconds the pin takes to grow to its size.</summary>
    public const float GrowSeconds = 0.35f;

    /// <summary>Seconds the pin of a removed marker takes to shrink away.</summary>
    public const float ShrinkSeconds = 0.25f;

    private Transform? pin;
    private float elapsed;
    private bool shrinking;

    protected override void Awake() => pin = SceneObject.FindChild(ReferenceMarker.PinName)?.Transform;

    protected override void OnEnable() => Grow();

    /// <summary>Starts the pin over from nothing, growing to its size.</summary>
    public void Grow()
    {
        elapsed = 0f;
        shrinking = false;
        Apply();
    }

    /// <summary>
    /// Hands the pin of <paramref name="marker"/> (about to be destroyed) to an object of its own that shrinks it away,
    /// so that the marker itself leaves at once and only its look lingers for a moment.
    /// </summary>
    public static void LeaveBehind(SceneObject marker)
    {
        if (marker.GetComponent<MarkerAnimation>() is not { pin: { } pin } || marker.IsDestroyed)
        {
            return;
        }
        var leaving = marker.Scene.CreateObject("Removed Marker");
        leaving.Transform.SetPositionAndRotation(marker.Transform.Position, marker.Transform.Rotation);
        leaving.Transform.LocalScale = marker.Transform.LocalScale;
        pin.SceneObject.SetParent(leaving, worldPositionStays: false);
        var animation = leaving.AddComponent<MarkerAnimation>();
        animation.pin = pin;
        animation.shrinking = true;
        animation.elapsed = 0f;
        animation.Apply();
    }

    protected override void Update()
    {
        elapsed += Engine.Time.DeltaTime;
        Apply();
        if (shrinking && elapsed >= ShrinkSeconds)
        {
            Engine.Destroy(SceneObject);
        }
    }

    private void Apply()
    {
        if (pin is null || pin.SceneObject.IsDestroyed)
        {
            return;
        }
        float size = shrinking ? ShrinkScale(elapsed / ShrinkSeconds) : GrowScale(elapsed / GrowSeconds);
        pin.LocalScale = new Vector3(size);
    }

    /// <summary>Grows with a slight overshoot, as a thing set down with a little bounce.</summary>
    public static float GrowScale(float t)
    {
        t = System.Math.Clamp(t, 0f, 1f);
        const float overshoot = 1.7f;
        float s = t - 1f;
        return 1f + (overshoot + 1f) * s * s * s + overshoot * s * s;
    }

    public static float ShrinkScale(float t)
    {
        t = System.Math.Clamp(t, 0f, 1f);
        return (1f - t) * (1f - t);
    }
}
