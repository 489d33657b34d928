/*
 * Checks the geometry of the engine: Euler rotations, parent and child transforms, camera
 * projection and physics ray casts. Expected values are worked out by hand or reached by a second
 * route, such as a round trip or the projection matrix, and compared within a tolerance because
 * the maths is in floats. World axes are left-handed with +Z forward, while the projection matrix
 * takes view-space points in front of the camera at negative Z.
 */
using System.Numerics;
using Sparrowcap.Platform.Engine.Math;
using Sparrowcap.Platform.Engine.Physics;
using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Platform.Tests.Engine;

public class SpatialTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The rows with two angles fix the order. For (90, 90, 0), the X turn takes +Y to +Z and the Y
    /// turn then takes +Z to +X; in the opposite order +Y would end at +Z.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> AxisRotations => new()
    {
        // euler, vector, rotated vector: left-handed, +Y turns +Z towards +X; +X tilts +Z down; +Z turns +X towards +Y
        { new Vector3(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },
        { new Vector3(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },
        { new Vector3(0, 0, 90), Vector3.UnitX, Vector3.UnitY },
        // z first, then x, then y about fixed world axes
        { new Vector3(90, 90, 0), Vector3.UnitY, Vector3.UnitX },
        { new Vector3(0, 90, 90), Vector3.UnitX, Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(AxisRotations))]
    public void Euler_angles_follow_the_left_handed_z_x_y_convention(Vector3 euler, Vector3 v, Vector3 expected) =>
        Near(expected, Vector3.Transform(v, Rotation.FromEuler(euler)));

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 5, 270)]
    [InlineData(45, 180, 0)]
    [InlineData(0, 0, 0)]
    [InlineData(300, 359, 1)]
    public void Euler_angles_round_trip_within_zero_to_360(float x, float y, float z)
    {
        var euler = Rotation.ToEuler(Rotation.FromEuler(x, y, z));
        foreach (var a in new[] { euler.X, euler.Y, euler.Z })
        {
            // The upper bound shuts out 360 itself, so a full turn has to come back as 0.
            Assert.InRange(a, 0f, 359.9999f);
        }
        // equal as rotations (the triple may differ where angles wrap)
        var q1 = Rotation.FromEuler(x, y, z);
        var q2 = Rotation.FromEuler(euler);
        // A quaternion and its negative stand for the same rotation, hence the absolute value of
        // the dot product.
        Assert.True(MathF.Abs(Quaternion.Dot(q1, q2)) > 0.99999f, $"{x},{y},{z} → {euler}");
        // With X between 90 and 270 the same rotation has another triple, for example (100, 0, 0)
        // and (80, 180, 180), so the angles are compared one by one only outside that range.
        if (x < 90 || x > 270)
        {
            Near(new Vector3(x, y, z), euler, 1e-2f);
        }
    }

    [Fact]
    public void World_and_local_transforms_agree_through_a_rotated_scaled_parent()
    {
        var f = new EngineFixture();
        var parent = f.Scene.CreateObject("P");
        parent.Transform.Position = new Vector3(1, 2, 3);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = parent.CreateChild("C");
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Scale, then rotate, then move: (0, 0, 1) doubles to (0, 0, 2), the 90 degree yaw turns
        // it to (2, 0, 0), and adding (1, 2, 3) gives (3, 2, 3).
        Near(new Vector3(3, 2, 3), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);

        child.Transform.Position = new Vector3(1, 2, 5);
        // The way back: the offset from the parent is (0, 0, 2), undoing the yaw gives (-2, 0, 0),
        // and halving for the scale gives (-1, 0, 0).
        Near(new Vector3(-1, 0, 0), child.Transform.LocalPosition);

        // Detaching keeps the world pose, so the local values must be recomputed, and the child
        // becomes a root of the scene.
        child.SetParent(null);
        Near(new Vector3(1, 2, 5), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        Assert.Contains(child, f.Scene.RootObjects);
    }

    /// <summary>
    /// The clip distances 0.1 and 50 are used again as literal depths in the view-centre test, so
    /// change them together.
    /// </summary>
    private static Camera NewCamera(EngineFixture f, Vector3 position, Vector3 euler)
    {
        var cam = f.Scene.CreateObject("Cam").AddComponent<Camera>();
        cam.Transform.Position = position;
        cam.Transform.EulerAngles = euler;
        cam.FieldOfView = 60;
        cam.NearClipPlane = 0.1f;
        cam.FarClipPlane = 50f;
        return cam;
    }

    [Fact]
    public void Projection_world_to_screen_and_screen_to_ray_agree()
    {
        var f = new EngineFixture();
        var cam = NewCamera(f, new Vector3(0.5f, 1.2f, -2f), new Vector3(10, 8, 0));
        var point = new Vector3(0.8f, 0.9f, 1.5f);

        var screen = cam.WorldToScreenPoint(point);
        Assert.InRange(screen.X, 0, cam.PixelWidth);
        Assert.InRange(screen.Y, 0, cam.PixelHeight);
        // Screen Z is the depth along the camera's forward axis in world units, not the straight
        // distance to the point.
        Assert.Equal(Vector3.Dot(point - cam.Transform.Position, cam.Transform.Forward), screen.Z, 3);

        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var toPoint = Vector3.Normalize(point - ray.Origin);
        Assert.True(Vector3.Dot(toPoint, ray.Direction) > 0.99999f);
        // Works only because the screen point still carries its depth in Z.
        Near(point, cam.ScreenToWorldPoint(screen), 1e-3f);

        // the recorded projection matrix maps the view-space point to the same normalised device coordinates
        var clip = cam.ProjectionMatrix.Multiply(new Vector4(cam.WorldToCameraMatrix.MultiplyPoint3x4(point), 1));
        // Device coordinates run from -1 to 1, so (v + 1) / 2 brings them to the 0 to 1 share of
        // the screen. Y needs no flip, so screen Y grows upwards.
        Assert.Equal(screen.X / cam.PixelWidth, (clip.X / clip.W + 1) / 2, 4);
        Assert.Equal(screen.Y / cam.PixelHeight, (clip.Y / clip.W + 1) / 2, 4);
    }

    [Fact]
    public void The_view_centre_is_straight_ahead_and_near_far_map_to_minus_one_and_one()
    {
        var f = new EngineFixture();
        var cam = NewCamera(f, Vector3.Zero, Vector3.Zero);
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 4));
        Assert.Equal(cam.PixelWidth / 2f, centre.X, 3);
        Assert.Equal(cam.PixelHeight / 2f, centre.Y, 3);
        Assert.Equal(4f, centre.Z, 4);
        var p = cam.ProjectionMatrix;
        Assert.Equal(-1f, p.MultiplyPoint(new Vector3(0, 0, -0.1f)).Z, 4);
        Assert.Equal(1f, p.MultiplyPoint(new Vector3(0, 0, -50f)).Z, 3);
        // This entry puts -z into the clip-space W, which is what makes the divide a perspective
        // one.
        Assert.Equal(-1f, p.e32);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -1)).Z < 0, "a point behind the camera has negative depth");
    }

    [Fact]
    public void Physics_raycast_returns_the_nearest_active_collider()
    {
        var f = new EngineFixture();
        var near = f.Scene.CreateObject("Near");
        near.Transform.Position = new Vector3(0, 0, 3);
        near.AddComponent<SphereCollider>().Radius = 0.5f;
        var far = f.Scene.CreateObject("Far");
        far.Transform.Position = new Vector3(0, 0, 6);
        // Turned by 45 degrees, the unit box meets the ray with an edge instead of a face, so a
        // test against an unrotated box would give another distance.
        far.Transform.EulerAngles = new Vector3(0, 45, 0);
        far.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        var hit = f.Engine.Physics.Raycast(ray);
        Assert.Equal("Near", hit!.Value.Collider.SceneObject.Name);
        // Centre at 3 less the radius of 0.5.
        Assert.Equal(2.5f, hit.Value.Distance, 4);

        near.SetActive(false);
        hit = f.Engine.Physics.Raycast(ray);
        Assert.Equal("Far", hit!.Value.Collider.SceneObject.Name);
        // Half the diagonal of a unit square is the root of 0.5, about 0.707, so the edge lies at
        // about 5.293. That is beyond the limit of 5 used next.
        Assert.Equal(6f - MathF.Sqrt(0.5f), hit.Value.Distance, 3);
        Assert.Null(f.Engine.Physics.Raycast(ray, maxDistance: 5f));
        Assert.Null(f.Engine.Physics.Raycast(new Ray(Vector3.Zero, -Vector3.UnitZ)));
    }
}
