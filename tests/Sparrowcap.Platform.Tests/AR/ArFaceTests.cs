/*
 * Checks the simulated face seen by the front camera: when it is found and lost, its pose, the
 * shape of its mesh, its blend shapes and raycasts against it. FaceScene loads the scene, runs
 * until one face is tracked and hands back the fixture with the list of recorded changes. That
 * list keeps growing as frames run and already holds the detection, so tests that count later
 * changes clear it first.
 */
using System.Numerics;
using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.AR.Simulation;

namespace Sparrowcap.Platform.Tests.AR;

public class ArFaceTests
{
    private static (ArFixture Fixture, List<ARTrackablesChangedEventArgs<ARFace>> Changes) FaceScene(bool blendShapes = false)
    {
        var f = new ArFixture(SimulationOptions.FromCommandLine(faceBlendShapes: blendShapes), faces: true);
        var changes = new List<ARTrackablesChangedEventArgs<ARFace>>();
        // Subscribed before Tracking(), so that the change announcing the face is recorded
        // whenever detection happens.
        f.Faces!.FacesChanged += changes.Add;
        f.Tracking();
        f.Until(() => f.Faces.Trackables.Count == 1, 2f, "the face's detection");
        return (f, changes);
    }

    [Fact]
    public void The_face_is_added_in_view_updated_every_camera_frame_and_removed_when_hidden()
    {
        var (f, changes) = FaceScene();
        var face = f.Faces!.Trackables.Single();
        int updates = 0;
        face.Updated += _ => updates++;

        Assert.Equal(CameraFacingDirection.User, f.CameraManager.CurrentFacingDirection);
        // Single() also proves that nothing but the detection has been recorded so far.
        Assert.Equal([face], changes.Single().Added);
        changes.Clear();
        f.Frames(30);
        Assert.Equal(30, updates);
        // Every camera frame must bring one change carrying just the update, so 30 frames give 30
        // updates and 30 changes.
        Assert.Equal(30, changes.Count);
        Assert.All(changes, c => Assert.True(c.Added.Count == 0 && c.Removed.Count == 0 && c.Updated.Single() == face));

        changes.Clear();
        f.Simulation.FaceHidden = true;
        f.Frames(10);
        // Ten hidden frames leave one change: the removal is reported once and no empty changes
        // follow it.
        Assert.Equal([face], changes.Single().Removed);
        Assert.True(face.SceneObject.IsDestroyed);
        Assert.Empty(f.Faces.Trackables);

        changes.Clear();
        f.Simulation.FaceHidden = false;
        f.Frames(1);
        var again = changes.Single().Added.Single();
        // A face that comes back is a new trackable with a new id, so code that keeps the old id
        // will not find it again.
        Assert.NotEqual(face.TrackableId, again.TrackableId);
    }

    [Fact]
    public void Turning_the_phone_away_loses_the_face_and_turning_back_finds_it()
    {
        var (f, changes) = FaceScene();
        changes.Clear();
        var away = f.Simulation.Device.Turn(70f, 0f, 0f, 1f);
        f.Until(() => away.IsDone, 2f, "the turn");
        // The predicate is needed because updates are recorded too while the face is still in view
        // during the turn.
        Assert.Single(changes, c => c.Removed.Count == 1);
        var back = f.Simulation.Device.Turn(-70f, 0f, 0f, 1f);
        f.Until(() => back.IsDone, 2f, "the turn back");
        // The list is not cleared between the turns, so this allows one detection over both of
        // them.
        Assert.Single(changes, c => c.Added.Count == 1);
        Assert.Single(f.Faces!.Trackables);
    }

    [Fact]
    public void The_face_is_posed_in_front_of_the_front_camera_and_faces_it()
    {
        var (f, _) = FaceScene();
        var face = f.Faces!.Trackables.Single();
        var seen = f.Camera.WorldToViewportPoint(face.Transform.Position);

        Assert.InRange(seen.X, 0.1f, 0.9f);
        Assert.InRange(seen.Y, 0.1f, 0.9f);
        // The viewport point's Z is the distance in front of the camera, while X and Y run from 0
        // to 1 across the view.
        Assert.InRange(seen.Z, SimulatedFace.HoldingDistance - 0.1f, SimulatedFace.HoldingDistance + 0.1f);
        var toCamera = Vector3.Normalize(f.Camera.Transform.Position - face.Transform.Position);
        // A dot product above 0.8 lets the face be turned up to about 37 degrees away from the
        // camera.
        Assert.True(Vector3.Dot(face.Transform.Forward, toCamera) > 0.8f);
        Assert.Null(f.PointCloud);
    }

    [Fact]
    public void The_face_mesh_is_a_face_sized_closed_enough_surface_with_texture_coordinates_in_zero_to_one()
    {
        var (f, _) = FaceScene();
        var face = f.Faces!.Trackables.Single();
        var vertices = face.Vertices;
        var indices = face.Indices;

        Assert.Equal(468, vertices.Count);
        Assert.Equal(0, indices.Count % 3);
        Assert.All(indices, i => Assert.InRange(i, 0, vertices.Count - 1));
        // With all indices in range, as many distinct indices as vertices means that no vertex is
        // left out of the triangles.
        Assert.Equal(vertices.Count, indices.Distinct().Count());
        var edges = new Dictionary<(int, int), int>();
        for (int t = 0; t < indices.Count; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            Assert.True(a != b && b != c && a != c, $"triangle {t / 3} is degenerate");
            // Outward: the normal points out of the face, towards +Z.
            var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            Assert.True(n.Z > 0, $"triangle {t / 3} faces into the head");
            foreach (var (p, q) in new[] { (a, b), (b, c), (c, a) })
            {
                // The smaller index goes first, so neighbouring triangles that run along an edge
                // in opposite directions, as (5, 2) and (2, 5), count towards the same key.
                var key = p < q ? (p, q) : (q, p);
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        }
        // An edge used twice lies inside the surface and one used once lies on the rim. Three uses
        // would mean that sheets branch there.
        Assert.All(edges.Values, uses => Assert.InRange(uses, 1, 2));
        // One surface without holes: V − E + F = 1, and its open edges form a single loop around the rim.
        Assert.Equal(1, vertices.Count - edges.Count + indices.Count / 3);
        var rim = edges.Where(e => e.Value == 1).Select(e => e.Key).ToList();
        // Two rim edges at each rim vertex would still allow several separate loops. Walking one
        // loop and counting as many steps as there are rim edges rules that out.
        Assert.All(rim.SelectMany(e => new[] { e.Item1, e.Item2 }).GroupBy(v => v), g => Assert.Equal(2, g.Count()));
        Assert.Equal(rim.Count, LoopLength(rim));

        Assert.Equal(vertices.Count, face.Uvs.Count);
        Assert.All(face.Uvs, uv => Assert.True(uv.X is >= 0f and <= 1f && uv.Y is >= 0f and <= 1f));
        float width = vertices.Max(v => v.X) - vertices.Min(v => v.X);
        float height = vertices.Max(v => v.Y) - vertices.Min(v => v.Y);
        Assert.InRange(width, 0.12f, 0.18f);
        Assert.InRange(height, 0.17f, 0.25f);
    }

    [Fact]
    public void Expressions_are_reported_only_with_the_blend_shape_option_but_always_move_the_mesh()
    {
        var (plain, _) = FaceScene();
        Assert.False(plain.Faces!.SupportsBlendShapes);
        Assert.Empty(plain.Faces.Trackables.Single().BlendShapeCoefficients);
        // The simulation holds its 52 expression values even when the option is off and the face
        // reports no coefficients.
        Assert.Equal(52, plain.Simulation.FaceExpression.Length);

        var (f, _) = FaceScene(blendShapes: true);
        var face = f.Faces!.Trackables.Single();
        float maxBlink = 0f, maxJaw = 0f;
        // Copied to an array, so the later comparison is against this first shape even if the face
        // reuses its vertex list.
        var first = face.Vertices.ToArray();
        bool meshMoved = false;
        face.Updated += e =>
        {
            var coefficients = e.Face.BlendShapeCoefficients;
            // The coefficients must come in enum order, because the lookups below use the enum
            // value as the index.
            Assert.Equal(Enum.GetValues<ARFaceBlendShape>(), coefficients.Select(c => c.BlendShape));
            Assert.All(coefficients, c => Assert.InRange(c.Coefficient, 0f, 1f));
            // Expressions come and go, so the highest value of the whole run is kept rather than
            // the last one.
            maxBlink = MathF.Max(maxBlink, coefficients[(int)ARFaceBlendShape.EyeBlinkLeft].Coefficient);
            maxJaw = MathF.Max(maxJaw, coefficients[(int)ARFaceBlendShape.JawOpen].Coefficient);
            meshMoved |= !e.Face.Vertices.SequenceEqual(first);
        };
        f.Seconds(15f);

        Assert.True(f.Faces.SupportsBlendShapes);
        Assert.True(maxBlink > 0.6f, $"no blink in 15 s (most {maxBlink})");
        Assert.True(maxJaw > 0.2f, $"no talking in 15 s (most {maxJaw})");
        Assert.True(meshMoved);
    }

    [Fact]
    public void A_raycast_at_the_face_hits_its_mesh()
    {
        var (f, _) = FaceScene();
        var face = f.Faces!.Trackables.Single();
        // The mesh faces +Z, so the vertex with the largest Z is the one that sticks out furthest
        // towards the viewer.
        var nose = face.Transform.TransformPoint(face.Vertices.MaxBy(v => v.Z));
        var screen = f.Camera.WorldToScreenPoint(nose);
        var hits = new List<ARRaycastHit>();

        Assert.True(f.Raycasts.Raycast(new Vector2(screen.X, screen.Y), hits, TrackableType.Face));
        Assert.Same(face, hits[0].Trackable);
        Assert.True(Vector3.Distance(nose, hits[0].Pose.Position) < 0.01f);
    }

    /// <summary>
    /// Counts the steps of a walk along the edges from the first edge's start until it is reached
    /// again: (0, 1), (1, 2), (2, 0) gives 3. Each vertex needs two different neighbours, which the
    /// caller asserts first; at a dead end First would throw.
    /// </summary>
    private static int LoopLength(List<(int, int)> edges)
    {
        // Each edge is entered in both directions, so the walk can follow it from either end.
        var next = edges.SelectMany(e => new[] { (e.Item1, e.Item2), (e.Item2, e.Item1) }).ToLookup(e => e.Item1, e => e.Item2);
        // No vertex has index -1, so the first step may take either neighbour.
        int start = edges[0].Item1, previous = -1, current = start, length = 0;
        // The cap on length ends a walk that never gets back to the start. It then returns one
        // more than the edge count, which fails the caller's comparison.
        do
        {
            int following = next[current].First(v => v != previous);
            previous = current;
            current = following;
            length++;
        }
        while (current != start && length <= edges.Count);
        return length;
    }
}
