/*
 * Runs the simulated device and checks what the AR components report: plane meshes, camera frame
 * notifications, the effect of moving the session origin, and the camera image drawn behind the
 * scene. Each test builds its own ArFixture and calls Tracking(), which steps the engine until the
 * session tracks. Listeners added after that hear only the frames the test then runs, which is why
 * exact counts can be asserted.
 */
using System.Numerics;
using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.AR.Simulation;
using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Platform.Tests.AR;

public class ArComponentTests
{
    [Fact]
    public void A_planes_mesh_is_its_boundary_then_its_centre_and_is_ready_when_the_boundary_notification_comes()
    {
        var f = new ArFixture().Tracking();
        int checkedMeshes = 0;
        // Boundary listeners are attached as each plane is announced, so a mesh is checked only
        // for boundary notifications that come after the plane's Added one.
        f.Planes!.PlanesChanged += change =>
        {
            foreach (var plane in change.Added)
            {
                plane.BoundaryChanged += e =>
                {
                    var mesh = e.Plane.GetComponent<ARPlaneMeshVisualizer>()!.Mesh;
                    var boundary = e.Plane.Boundary;
                    // The mesh is a fan around the centre, with one triangle for each boundary
                    // edge. A boundary of 4 points gives 5 vertices and 12 indices, and index 4 is
                    // the centre.
                    Assert.Equal(boundary.Count + 1, mesh.Vertices.Count);
                    Assert.Equal(Vector3.Zero, mesh.Vertices[^1]);
                    Assert.Equal(boundary.Select(b => new Vector3(b.X, 0f, b.Y)), mesh.Vertices.Take(boundary.Count));
                    Assert.Equal(3 * boundary.Count, mesh.Triangles.Count);
                    Assert.All(mesh.Triangles, i => Assert.InRange(i, 0, boundary.Count));
                    Assert.Same(mesh, e.Plane.GetComponent<MeshRenderer>()!.Mesh);
                    checkedMeshes++;
                };
            }
        };
        f.Seconds(3f);
        // The count rises only once a handler has passed its assertions, so this shows that at
        // least one mesh was checked in full.
        Assert.True(checkedMeshes > 0);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_others_still_hear_the_notification()
    {
        var f = new ArFixture().Tracking();
        int heard = 0;
        // The throwing listener is subscribed first, so the second one's count shows that delivery
        // carries on past the exception.
        f.CameraManager.FrameReceived += _ => throw new InvalidOperationException("broken listener");
        f.CameraManager.FrameReceived += _ => heard++;
        f.Frames(3);
        Assert.Equal(3, heard);
        Assert.Equal(3, f.Engine.Log.Lines.Count(l => l.Text.Contains("broken listener", StringComparison.Ordinal)));
        Assert.NotNull(f.PointCloud!.Positions);
    }

    [Fact]
    public void Each_camera_frame_places_the_AR_camera_and_carries_its_projection()
    {
        var f = new ArFixture().Tracking();
        var frames = new List<ARCameraFrameEventArgs>();
        f.CameraManager.FrameReceived += frames.Add;
        f.Frames(2);
        Assert.Equal(2, frames.Count);
        Assert.Equal(f.Camera.ProjectionMatrix, frames[^1].ProjectionMatrix);
        Assert.Equal(f.Engine.Time.Time, frames[^1].Timestamp, 1e-4);
        // Session space starts at the device, so the camera starts at the origin looking down at the table.
        Assert.True(f.Camera.Transform.Position.Length() < 0.005f);
        // Forward.Y is the sine of the pitch, so this range means about 24 to 33 degrees below
        // level.
        Assert.InRange(f.Camera.Transform.Forward.Y, -0.55f, -0.4f);
    }

    [Fact]
    public void Moving_the_session_origin_carries_the_camera_the_planes_and_the_room_with_it()
    {
        var f = new ArFixture().Tracking();
        f.Origin.Transform.Position = new Vector3(3f, 1f, -2f);
        f.Origin.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        f.Until(() => f.Planes!.Trackables.Count > 0, 10f, "a plane");
        var plane = f.Planes!.Trackables.First();
        var hits = new List<ARRaycastHit>();
        // Projecting the plane's centre to the screen and casting back through that point must
        // return the same plane at the same distance, which holds only if camera, planes and
        // raycasts all use the moved origin.
        var screen = f.Camera.WorldToScreenPoint(plane.Center);

        Assert.True(Vector3.Distance(new Vector3(3f, 1f, -2f), f.Camera.Transform.Position) < 0.005f);
        Assert.True(f.Raycasts.Raycast(new Vector2(screen.X, screen.Y), hits, TrackableType.PlaneWithinPolygon));
        Assert.Equal(plane.TrackableId, hits[0].TrackableId);
        Assert.Equal(Vector3.Distance(f.Camera.Transform.Position, plane.Center), hits[0].Distance, 0.003f);
        var room = f.Engine.Find("Simulated Room")!;
        // A yaw of 90 degrees turns forward from +Z to +X, hence the comparison with UnitX.
        Assert.True(Vector3.Dot(room.Transform.Forward, Vector3.UnitX) > 0.999f, "the room did not turn with the origin");
    }

    [Fact]
    public void The_device_cameras_image_is_drawn_behind_the_AR_camera_while_the_session_runs()
    {
        var f = new ArFixture().Tracking();
        var image = f.Engine.Find("Device Camera Image")!.GetComponent<Camera>()!;
        f.Simulation.Device.Turn(30f, 0f, 0f, 0.5f);
        f.Seconds(0.5f);

        Assert.False(f.Camera.ClearsBackground);
        // The image layer is hidden from the AR camera and is the only one the image camera draws.
        // The image camera's lower depth makes it draw first, and the AR camera must not clear or
        // it would wipe the picture.
        Assert.Equal(0, f.Camera.CullingMask & ArSimulation.CameraImageLayer);
        Assert.True(image.IsActiveAndEnabled);
        Assert.True(image.Depth < f.Camera.Depth);
        Assert.Equal(ArSimulation.CameraImageLayer, image.CullingMask);
        Assert.Equal(f.Camera.Transform.Position, image.Transform.Position);
        Assert.Equal(f.Camera.ProjectionMatrix, image.ProjectionMatrix);

        f.Session.Enabled = false;
        f.Frames(1);
        Assert.False(image.IsActiveAndEnabled);
        // No frame is run after this, so disabling the manager must itself restore clearing and
        // the full culling mask (-1 has all bits set).
        f.CameraManager.Enabled = false;
        Assert.True(f.Camera.ClearsBackground);
        Assert.Equal(-1, f.Camera.CullingMask);
    }
}
