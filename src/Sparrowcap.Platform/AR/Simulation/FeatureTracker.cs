using System.Numerics;
using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Platform.AR.Simulation;

/// <summary>
/// Tracks the room's feature points through the camera: which are in view, in range, facing the camera and not
/// hidden; a share of those (fewer in poor light or far away) is tracked in each frame, measured with sensor noise,
/// and a feature tracked often enough counts as mapped for plane detection.
/// </summary>
internal sealed class FeatureTracker(SimulatedRoom room, RandomGenerator random)
{
    /// <summary>Frames a feature must be tracked in, within mapping range, before it is mapped.</summary>
    public const int MappedAfter = 6;

    /// <summary>Features farther than this (metres) are tracked but not mapped.</summary>
    public const float MappingRange = 4f;

    /// <summary>Features farther than this are not seen at all.</summary>
    public const float MaxRange = 6f;

    private const float NearRange = 0.12f;

    /// <summary>About how many points a frame carries in good light.</summary>
    private const float TypicalPoints = 240f;

    /// <summary>Light level below which tracking starts to suffer.</summary>
    private const float GoodLight = 0.35f;

    private readonly List<int> candidates = [];

    /// <summary>Mean reflectance of what the last frame saw (0.5 when it saw nothing).</summary>
    public float ViewAlbedo { get; private set; } = 0.5f;

    /// <summary>
    /// Tracks one frame seen from <paramref name="camera"/> (room space): fills <paramref name="cloud"/> in session
    /// space and hands newly mapped features to <paramref name="planes"/>.
    /// </summary>
    public void Track(Pose camera, CameraView view, float light, Pose sessionFromRoom, ArPointCloudData cloud, PlaneDetector planes)
    {
        cloud.Positions.Clear();
        cloud.Identifiers.Clear();
        candidates.Clear();
        var features = room.Features;
        var surfaces = room.Layout.Surfaces;
        var toCamera = Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(camera.Rotation));
        var eye = camera.Position;
        float albedo = 0f;
        for (int i = 0; i < features.Length; i++)
        {
            var offset = features[i].Position - eye;
            var local = Vector3.TransformNormal(offset, toCamera);
            if (local.Z < NearRange || local.Z > MaxRange
                || MathF.Abs(local.X) > local.Z * view.TanHalfWidth || MathF.Abs(local.Y) > local.Z * view.TanHalfHeight)
            {
                continue;
            }
            var surface = surfaces[features[i].Surface];
            // Seen at a grazing angle a texture gives nothing to track.
            if (-Vector3.Dot(surface.Normal, offset) <= 0.15f * offset.Length())
            {
                continue;
            }
            candidates.Add(i);
            albedo += surface.Albedo;
        }
        ViewAlbedo = candidates.Count > 0 ? albedo / candidates.Count : 0.5f;
        if (candidates.Count == 0)
        {
            return;
        }

        float quality = System.Math.Clamp(light / GoodLight, 0.15f, 1f);
        float share = MathF.Min(1f, TypicalPoints * quality / candidates.Count);
        foreach (int i in candidates)
        {
            ref var feature = ref features[i];
            float distance = Vector3.Distance(feature.Position, eye);
            float reach = distance < 2.5f ? 1f : MathF.Max(0.25f, 1f - (distance - 2.5f) / 4f);
            if (random.Value >= share * reach || room.IsHidden(eye, feature.Position))
            {
                continue;
            }
            if (distance <= MappingRange && feature.Observations < byte.MaxValue && ++feature.Observations == MappedAfter)
            {
                planes.AddMapped(feature.Surface, feature.Position);
            }
            float noise = 0.002f + 0.0025f * distance;
            var measured = feature.Position + new Vector3(random.Gaussian(0f, noise), random.Gaussian(0f, noise), random.Gaussian(0f, noise));
            cloud.Positions.Add(sessionFromRoom.TransformPoint(measured));
            cloud.Identifiers.Add(feature.Id);
        }
    }

    /// <summary>Forgets how often each feature was tracked (nothing is mapped any more).</summary>
    public void Reset()
    {
        var features = room.Features;
        for (int i = 0; i < features.Length; i++)
        {
            features[i].Observations = 0;
        }
        candidates.Clear();
    }
}
