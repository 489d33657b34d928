using System.Numerics;

namespace Sparrowcap.Platform.AR.Simulation;

/// <summary>
/// Turns mapped feature points into planes: a surface becomes a plane once enough of its features are mapped
/// over a large enough area, and its boundary (the convex hull of those features) grows as more of it is mapped.
/// </summary>
internal sealed class PlaneDetector
{
    /// <summary>Mapped features a surface needs before it is reported.</summary>
    public const int MinFeatures = 15;

    /// <summary>Area in square metres the mapped features must span before the surface is reported.</summary>
    public const float MinArea = 0.05f;

    /// <summary>Mapped features give an estimated plane this far around them before it is detected.</summary>
    private const float EstimateMargin = 0.1f;

    private readonly Candidate?[] candidates;
    private readonly List<ArPlaneData> planes = [];
    private readonly List<Candidate> touched = [];

    public PlaneDetector(SimulatedRoom room)
    {
        candidates = [.. room.Layout.Surfaces.Select(s => s.DetectedAs == PlaneAlignment.None ? null : new Candidate(s))];
    }

    /// <summary>The detected planes in the order they were found (the service's data, in session space).</summary>
    public List<ArPlaneData> Planes => planes;

    /// <summary>A feature on a surface has just been mapped.</summary>
    public void AddMapped(int surface, Vector3 roomPoint)
    {
        if (candidates[surface] is not { } candidate)
        {
            return;
        }
        if (candidate.Pending.Count == 0)
        {
            touched.Add(candidate);
        }
        candidate.Pending.Add(candidate.Surface.LocalOf(roomPoint));
    }

    /// <summary>Grows the surfaces mapped in this frame and reports new and changed planes.</summary>
    public void EndFrame(Pose sessionFromRoom, Func<TrackableId> newId)
    {
        foreach (var candidate in touched)
        {
            bool grew = candidate.Absorb();
            if (candidate.Data is null)
            {
                if (candidate.Mapped >= MinFeatures && candidate.HullArea >= MinArea)
                {
                    candidate.Data = new ArPlaneData { Id = newId(), Alignment = candidate.Surface.DetectedAs };
                    candidate.Describe(sessionFromRoom);
                    planes.Add(candidate.Data);
                }
            }
            else if (grew)
            {
                candidate.Describe(sessionFromRoom);
                candidate.Data.Revision++;
            }
        }
        touched.Clear();
    }

    /// <summary>Forgets every plane and every mapped feature.</summary>
    public void Clear()
    {
        planes.Clear();
        touched.Clear();
        foreach (var candidate in candidates)
        {
            candidate?.Clear();
        }
    }

    /// <summary>Adds the hits of a room-space ray on detected and estimated planes (distance along the ray, pose in session space).</summary>
    public void Raycast(Vector3 origin, Vector3 direction, TrackableType types, Pose sessionFromRoom, List<ArRaycastResult> results)
    {
        foreach (var candidate in candidates)
        {
            if (candidate is null || candidate.Mapped < 3)
            {
                continue;
            }
            var surface = candidate.Surface;
            if (surface.IntersectFront(origin, direction) is not { } distance)
            {
                continue;
            }
            var local = surface.LocalOf(origin + direction * distance);
            var kind = candidate.Data is null ? Estimated(candidate, local, types) : Detected(candidate, local, types);
            if (kind != TrackableType.None)
            {
                var pose = sessionFromRoom.Multiply(new Pose(origin + direction * distance, surface.Rotation));
                results.Add(new ArRaycastResult(candidate.Data?.Id ?? TrackableId.Invalid, kind, pose, distance));
            }
        }
    }

    private static TrackableType Detected(Candidate candidate, Vector2 local, TrackableType types)
    {
        if ((types & TrackableType.PlaneWithinPolygon) != 0 && ConvexHull.Contains(candidate.Hull, local))
        {
            return TrackableType.PlaneWithinPolygon;
        }
        if ((types & TrackableType.PlaneWithinBounds) != 0 && candidate.InBounds(local, 0f))
        {
            return TrackableType.PlaneWithinBounds;
        }
        return (types & TrackableType.PlaneWithinInfinity) != 0 ? TrackableType.PlaneWithinInfinity : TrackableType.None;
    }

    private static TrackableType Estimated(Candidate candidate, Vector2 local, TrackableType types) =>
        (types & TrackableType.PlaneEstimated) != 0 && candidate.InBounds(local, EstimateMargin) ? TrackableType.PlaneEstimated : TrackableType.None;

    /// <summary>A surface on its way to being a plane: its mapped features and their hull, in surface coordinates.</summary>
    private sealed class Candidate(RoomSurface surface)
    {
        private readonly List<Vector2> points = [];
        private Vector2 min = new(float.MaxValue), max = new(float.MinValue);

        public RoomSurface Surface { get; } = surface;

        public List<Vector2> Pending { get; } = [];

        public List<Vector2> Hull { get; } = [];

        public int Mapped { get; private set; }

        public float HullArea { get; private set; }

        public ArPlaneData? Data { get; set; }

        /// <summary>Takes the pending points into the hull; true when the hull grew.</summary>
        public bool Absorb()
        {
            Mapped += Pending.Count;
            bool outside = Hull.Count < 3;
            foreach (var p in Pending)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
                if (!outside && !ConvexHull.Contains(Hull, p))
                {
                    outside = true;
                }
            }
            if (!outside)
            {
                Pending.Clear();
                return false;
            }
            // Only the hull's corners matter for the next hull.
            points.Clear();
            points.AddRange(Hull);
            points.AddRange(Pending);
            Pending.Clear();
            ConvexHull.Build(points, Hull);
            HullArea = Hull.Count >= 3 ? ConvexHull.Area(Hull) : 0f;
            return true;
        }

        public bool InBounds(Vector2 local, float margin) =>
            local.X >= min.X - margin && local.X <= max.X + margin && local.Y >= min.Y - margin && local.Y <= max.Y + margin;

        /// <summary>Writes the plane's pose (centre of the hull's bounds), size and boundary into <see cref="Data"/>.</summary>
        public void Describe(Pose sessionFromRoom)
        {
            var data = Data!;
            var low = new Vector2(float.MaxValue);
            var high = new Vector2(float.MinValue);
            foreach (var p in Hull)
            {
                low = Vector2.Min(low, p);
                high = Vector2.Max(high, p);
            }
            var center = (low + high) / 2f;
            data.Pose = sessionFromRoom.Multiply(new Pose(Surface.PointAt(center), Surface.Rotation));
            data.Size = high - low;
            data.Boundary.Clear();
            foreach (var p in Hull)
            {
                data.Boundary.Add(p - center);
            }
        }

        public void Clear()
        {
            Pending.Clear();
            Hull.Clear();
            points.Clear();
            Mapped = 0;
            HullArea = 0f;
            min = new Vector2(float.MaxValue);
            max = new Vector2(float.MinValue);
            Data = null;
        }
    }
}
