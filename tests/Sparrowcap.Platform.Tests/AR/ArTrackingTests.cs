/*
 * Checks what a tracking session delivers: planes and raycasts against them, the point cloud,
 * light estimation, camera configurations and the view they give, and data that repeats for a
 * seed. Nearly every test builds an ArFixture, brings it to tracking, then advances it by frames,
 * by seconds or until a condition holds, and reads the managers or the events they raise. Settings
 * reach the simulated device through SimulationOptions at construction, or through f.Simulation
 * and the camera manager while it runs. Event handlers have to be attached before the frames they
 * are to observe.
 */
using System.Globalization;
using System.Numerics;
using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.AR.Simulation;
using Sparrowcap.Platform.Engine.Physics;
using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Platform.Tests.AR;

public class ArTrackingTests
{
    private static ARPlane TablePlane(ArFixture f)
    {
        // The table top is the horizontal plane between the floor (1.45 m below the start) and the device.
        bool IsTable(ARPlane p) => p.Alignment == PlaneAlignment.HorizontalUp && p.Center.Y is > -0.8f and < -0.6f;
        // The wait and the lookup share one predicate, so First finds a plane once the wait has
        // succeeded. The wait covers up to ten seconds, since planes are detected only gradually.
        f.Until(() => f.Planes!.Trackables.Any(IsTable), 10f, "the table top's detection");
        return f.Planes!.Trackables.First(IsTable);
    }

    [Fact]
    public void Planes_appear_and_grow_as_the_device_looks_around_the_room()
    {
        var f = new ArFixture().Tracking();
        var counts = new List<int>();
        // The last area seen for each plane. It is filled when the plane is added and updated by
        // the plane's own handler, so each boundary is compared with the one just before it.
        var areas = new Dictionary<ARPlane, float>();
        int boundaryChanges = 0;
        // Attached while no plane exists yet, as the assertion below confirms, so each plane
        // passes through Added and gets its boundary handler before it grows.
        f.Planes!.PlanesChanged += change =>
        {
            foreach (var plane in change.Added)
            {
                areas[plane] = Area(plane.Boundary);
                plane.BoundaryChanged += e =>
                {
                    boundaryChanges++;
                    float area = Area(e.Plane.Boundary);
                    // The 1e-4 m² of slack absorbs float rounding in the area sum; a real loss of
                    // area still fails.
                    Assert.True(area >= areas[e.Plane] - 1e-4f, "a boundary shrank");
                    areas[e.Plane] = area;
                };
            }
        };

        Assert.Empty(f.Planes.Trackables);
        f.Seconds(3f);
        int lookingAtTable = f.Planes.Trackables.Count;
        var turn = f.Simulation.Device.Turn(200f, -15f, 0f, 8f);
        // Counting after each single frame of the turn records the whole course of the plane
        // count, not just its end.
        while (!turn.IsDone)
        {
            f.Frames(1);
            counts.Add(f.Planes.Trackables.Count);
        }
        f.Seconds(2f);

        // The usual first view (the table, the rug under it, the footstool, the floor) finds three planes or more.
        Assert.True(lookingAtTable >= 3, $"only {lookingAtTable} planes in the first view");
        Assert.True(f.Planes.Trackables.Count >= lookingAtTable + 3, $"only {f.Planes.Trackables.Count} planes after looking around");
        // A sorted copy equals the list only if the count never fell from one frame to the next,
        // so no plane was lost or merged away while turning.
        Assert.Equal(counts.Order(), counts);
        // More changes than planes means that at least one boundary changed more than once, so
        // growth is not just a single correction after detection.
        Assert.True(boundaryChanges > f.Planes.Trackables.Count, "boundaries did not grow");
        Assert.Contains(f.Planes.Trackables, p => p.Alignment == PlaneAlignment.Vertical);
        foreach (var plane in f.Planes.Trackables)
        {
            Assert.True(plane.Boundary.Count >= 3);
            Assert.True(Area(plane.Boundary) >= PlaneDetector.MinArea);
            // Boundary points are in the plane's own 2D space around its centre, and Extents are
            // half sizes: with an extent of 0.6, X runs from -0.6 to 0.6.
            Assert.All(plane.Boundary, b => Assert.True(MathF.Abs(b.X) <= plane.Extents.X + 1e-4f && MathF.Abs(b.Y) <= plane.Extents.Y + 1e-4f));
            Assert.True(SignedArea(plane.Boundary) < 0, "boundary not clockwise");
        }
    }

    [Fact]
    public void A_raycast_hits_a_detected_plane_at_its_distance_and_misses_where_nothing_is_detected()
    {
        var f = new ArFixture().Tracking();
        var hits = new List<ARRaycastHit>();
        // A point at table height, -0.695, within the band TablePlane accepts. It is cast at
        // before any plane is known, so the room's geometry alone must not yield a hit.
        var center = f.Camera.WorldToScreenPoint(new Vector3(0f, -0.695f, 1.85f));
        Assert.False(f.Raycasts.Raycast(new Vector2(center.X, center.Y), hits, TrackableType.Planes), "a plane before any was detected");

        var table = TablePlane(f);
        var onTable = f.Camera.WorldToScreenPoint(table.Center);
        Assert.True(f.Raycasts.Raycast(new Vector2(onTable.X, onTable.Y), hits, TrackableType.PlaneWithinPolygon));
        var hit = hits[0];
        Assert.Equal(table.TrackableId, hit.TrackableId);
        Assert.Same(table, hit.Trackable);
        Assert.Equal(TrackableType.PlaneWithinPolygon, hit.HitType);
        // The ray through the projected centre meets the plane at the centre itself, so the hit
        // distance must equal the straight line from the camera, to within 3 mm.
        Assert.Equal(Vector3.Distance(f.Camera.Transform.Position, table.Center), hit.Distance, 0.003f);
        Assert.True(Vector3.Distance(table.Center, hit.Pose.Position) < 0.003f);
        Assert.True(Vector3.Dot(hit.Pose.Up, Vector3.UnitY) > 0.9999f);

        // Beside the table: outside its polygon, but on its infinite plane.
        var beside = table.Transform.TransformPoint(new Vector3(table.Extents.X + 0.4f, 0f, 0f));
        var besideScreen = f.Camera.WorldToScreenPoint(beside);
        // The return value is ignored on purpose: the ray may meet another plane behind the table,
        // such as the floor, and only the table must be missing from the hits.
        f.Raycasts.Raycast(new Vector2(besideScreen.X, besideScreen.Y), hits, TrackableType.PlaneWithinPolygon | TrackableType.PlaneWithinBounds);
        Assert.DoesNotContain(hits, h => h.TrackableId == table.TrackableId);
        Assert.True(f.Raycasts.Raycast(new Vector2(besideScreen.X, besideScreen.Y), hits, TrackableType.PlaneWithinInfinity));
        var infinite = hits.Single(h => h.TrackableId == table.TrackableId);
        Assert.Equal(TrackableType.PlaneWithinInfinity, infinite.HitType);
        Assert.Equal(Vector3.Distance(f.Camera.Transform.Position, beside), infinite.Distance, 0.003f);

        // Straight up there is only the ceiling, which never becomes a plane.
        Assert.False(f.Raycasts.Raycast(new Ray(f.Camera.Transform.Position, Vector3.UnitY), hits, TrackableType.AllTypes));
        Assert.Empty(hits);
    }

    [Fact]
    public void Hits_of_every_kind_come_nearest_first()
    {
        var f = new ArFixture().Tracking();
        var table = TablePlane(f);
        // The ray through the table top goes on to the floor, so waiting for the floor's plane
        // gives the ordering at least two surfaces to sort.
        f.Until(() => f.Planes!.Trackables.Any(p => p.Center.Y < -1.4f), 10f, "the floor's detection");
        var hits = new List<ARRaycastHit>();
        var onTable = f.Camera.WorldToScreenPoint(table.Center);

        Assert.True(f.Raycasts.Raycast(new Vector2(onTable.X, onTable.Y), hits, TrackableType.AllTypes));

        Assert.Equal(hits.Select(h => h.Distance).Order(), hits.Select(h => h.Distance));
        int tableIndex = hits.FindIndex(h => h.TrackableId == table.TrackableId);
        int floorIndex = hits.FindIndex(h => h.Trackable is ARPlane { Center.Y: < -1.4f });
        // FindIndex gives -1 when nothing matches. Requiring the floor's index to exceed a table
        // index of zero or more therefore also proves that the floor was hit.
        Assert.True(tableIndex >= 0 && floorIndex > tableIndex, string.Join(", ", hits.Select(h => $"{h.HitType} {h.Distance}")));
        Assert.All(hits, h => Assert.True(Vector3.Distance(f.Camera.Transform.Position, h.Pose.Position) - h.Distance < 1e-3f));
    }

    /// <summary>
    /// The last value is the camera rate over the engine rate, capped at 1, since an engine frame
    /// takes in one camera frame at most. 30 over 60 gives 0.5, and 60 over 30 still gives 1. With
    /// matching on, the engine itself drops to 30, which gives 1. The configuration without a rate
    /// is expected to act like one of 30.
    /// </summary>
    public static TheoryData<string, bool, int, float> Cadences => new()
    {
        // camera configuration, match the frame rate, engine frame rate, camera frames per engine frame
        { "1280x720@30", true, 60, 1f },
        { "1280x720@30", false, 60, 0.5f },
        { "640x480@60", false, 60, 1f },
        { "640x480@60", false, 30, 1f },
        { "800x600", false, 60, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Cadences))]
    public void The_point_cloud_updates_at_the_camera_rate_with_tens_to_hundreds_of_points(string configuration, bool match, int engineRate, float perFrame)
    {
        var f = new ArFixture(SimulationOptions.FromCommandLine(cameraConfigs: configuration));
        f.Session.MatchFrameRateRequested = match;
        f.Engine.Time.TargetFrameRate = engineRate;
        f.Tracking();
        var sizes = new List<int>();
        f.PointCloud!.Updated += e =>
        {
            var cloud = e.PointCloud;
            Assert.Equal(cloud.Positions!.Count, cloud.Identifiers!.Count);
            // Identifiers are unique within an update, so a consumer can use them as keys for the
            // points.
            Assert.Equal(cloud.Identifiers.Count, cloud.Identifiers.Distinct().Count());
            sizes.Add(cloud.Positions.Count);
            // Every point lies in the room: 1.45 m of floor below the start, 1.15 m up to the ceiling.
            Assert.All(cloud.Positions, p => Assert.InRange(p.Y, -1.5f, 1.2f));
        };

        f.Frames(120);

        // At 0.5 per frame, 120 engine frames give 60 updates. One more or less is allowed,
        // because the count depends on where in the camera's cycle it starts.
        Assert.InRange(sizes.Count, 120 * perFrame - 1, 120 * perFrame + 1);
        Assert.All(sizes, n => Assert.InRange(n, 20, 600));
    }

    [Fact]
    public void Brightness_follows_the_light_level_and_is_absent_without_light_estimation()
    {
        var f = new ArFixture().Tracking();
        float? last = null;
        f.CameraManager.FrameReceived += e => last = e.LightEstimation.AverageBrightness;
        // Sets the light level and averages the estimate over 20 frames, so the comparison between
        // levels does not hang on a single frame. Reading last throws if no frame has carried a
        // brightness yet.
        float Mean(float level)
        {
            f.Simulation.LightLevel = level;
            float sum = 0f;
            for (int i = 0; i < 20; i++)
            {
                f.Frames(1);
                sum += last!.Value;
            }
            return sum / 20f;
        }

        float[] means = [Mean(0.1f), Mean(0.3f), Mean(0.6f), Mean(1f)];

        Assert.Equal(means.Order(), means);
        Assert.True(means[1] < 0.38f && means[2] > 0.38f, string.Join(", ", means));
        Assert.All(means, m => Assert.InRange(m, 0f, 1f));
        // The last value is not null at this point, so null can only come from a new frame event:
        // frames keep arriving, just without a brightness.
        f.CameraManager.LightEstimationMode = LightEstimationMode.Disabled;
        f.Frames(1);
        Assert.Null(last);
    }

    [Theory]
    [InlineData(-0.1f)]
    [InlineData(1.5f)]
    [InlineData(float.NaN)]
    public void A_light_level_outside_zero_to_one_is_refused(float level)
    {
        var f = new ArFixture();
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Simulation.LightLevel = level);
        // A refused value must leave the old level in place, so the check has to come before the
        // assignment.
        Assert.Equal(ArSimulation.DefaultLightLevel, f.Simulation.LightLevel);
    }

    [Fact]
    public void In_poor_light_fewer_points_are_tracked()
    {
        // Both fixtures use the same default seed and run the same ten frames, so the light level
        // is the only difference between them.
        var bright = new ArFixture().Tracking();
        var dark = new ArFixture().Tracking();
        dark.Simulation.LightLevel = 0.05f;
        bright.Frames(10);
        dark.Frames(10);
        Assert.True(dark.PointCloud!.Positions!.Count * 3 < bright.PointCloud!.Positions!.Count);
    }

    [Fact]
    public void A_configuration_that_fails_to_apply_raises_and_the_current_one_stays()
    {
        // The "!" marks a configuration that is offered but fails when applied; it does not show
        // in the configuration's own text, as the list below confirms.
        var f = new ArFixture(SimulationOptions.FromCommandLine(cameraConfigs: "1920x1080@30,1280x720@30,!1024x768@30,800x600")).Tracking();
        var offered = f.CameraManager.GetConfigurations();

        Assert.True(f.CameraManager.SupportsCameraConfigurations);
        Assert.Equal(["1920x1080@30", "1280x720@30", "1024x768@30", "800x600"], offered.Select(c => c.ToString()));
        // No current configuration is asked for here, and the session starts with the second on
        // the list, not the first or the largest.
        Assert.Equal(offered[1], f.CameraManager.CurrentConfiguration);
        var error = Assert.Throws<InvalidOperationException>(() => f.CameraManager.CurrentConfiguration = offered[2]);
        Assert.Contains("1024x768", error.Message, StringComparison.Ordinal);
        Assert.Equal(offered[1], f.CameraManager.CurrentConfiguration);
        // A configuration that was not offered is an argument error, while an offered one that the
        // device cannot apply is an invalid operation. Assert.Throws demands the exact type, so
        // callers can tell the two apart.
        Assert.Throws<ArgumentException>(() => f.CameraManager.CurrentConfiguration = new XRCameraConfiguration(320, 240, 15, 99));
        Assert.Equal(offered[1], f.CameraManager.CurrentConfiguration);

        f.CameraManager.CurrentConfiguration = offered[3];
        // 800x600 names no rate, so the configuration reports none and the simulation runs the
        // camera at its fallback rate.
        Assert.False(f.CameraManager.CurrentConfiguration!.Value.HasFrameRate);
        Assert.Equal(ArSimulation.FallbackFrameRate, f.Simulation.CameraFrameRate);
    }

    [Theory]
    [InlineData("1280x720@30", 30)]
    [InlineData("640x480@60", 60)]
    public void Camera_frames_and_point_cloud_updates_come_at_the_configurations_frame_rate(string configuration, int perSecond)
    {
        var f = new ArFixture(SimulationOptions.FromCommandLine(cameraConfigs: "1280x720@30,640x480@60")).Tracking();
        // The app renders at 60 frames a second whatever the camera delivers.
        f.Session.MatchFrameRateRequested = false;
        f.CameraManager.CurrentConfiguration = f.CameraManager.GetConfigurations().Single(c => c.ToString() == configuration);
        // Counting starts only after the configuration is set, so no frame at the earlier rate
        // slips into the totals.
        int frames = 0, clouds = 0;
        f.CameraManager.FrameReceived += _ => frames++;
        f.PointCloud!.Updated += _ => clouds++;

        f.Seconds(2f);

        // Two seconds at 30 a second give 60 frames, give or take one at the ends. The cloud count
        // must match exactly, as each camera frame brings one update.
        Assert.InRange(frames, 2 * perSecond - 1, 2 * perSecond + 1);
        Assert.Equal(frames, clouds);
    }

    [Theory]
    // Screens less tall than a phone's crop less of a wide image than of a 4:3 one, so the view differs.
    [InlineData(720, 720, "1280x720@30", "640x480@30")]
    [InlineData(1200, 900, "1280x720@30", "640x480@30")]
    public void The_field_of_view_follows_the_images_shape_where_the_screen_does_not_crop_it_away(int width, int height, string wide, string narrow)
    {
        // Both calls offer the same two configurations on the same screen and differ only in the
        // one that is current, so the view can differ only through the image's shape.
        float FieldOfView(string configuration)
        {
            var f = new ArFixture(SimulationOptions.FromCommandLine(cameraConfigs: wide + "," + narrow, currentCameraConfig: configuration), screenWidth: width, screenHeight: height).Tracking();
            f.Frames(2);
            return f.Camera.FieldOfView;
        }

        Assert.NotEqual(FieldOfView(wide), FieldOfView(narrow), 0.5f);
    }

    /// <summary>
    /// On a 960x540 screen the 4:3 image lies sideways: all 640 pixels across, and 640 × 9 / 16 =
    /// 360 up. A 1280x720 image has the shape of a 1080x1920 screen, so it is shown whole, as 720
    /// by 1280. Zeros stand for no separate resolution: the visible part of 1920x1080 would be 1080
    /// by 1920, more than the 540 by 960 screen.
    /// </summary>
    [Theory]
    // The part of a 4:3 image that fills a 9:16 screen is 360 of its 480 pixels across and all 640 up.
    [InlineData("640x480@60", 540, 960, 360, 640)]
    [InlineData("640x480@60", 960, 540, 640, 360)]
    [InlineData("1280x720@30", 1080, 1920, 720, 1280)]
    // An image finer than the screen is drawn at the screen's resolution.
    [InlineData("1920x1080@30", 540, 960, 0, 0)]
    public void The_camera_image_is_drawn_at_the_resolution_of_the_image_part_the_screen_shows(string configuration, int width, int height, int across, int up)
    {
        var f = new ArFixture(SimulationOptions.FromCommandLine(cameraConfigs: configuration), screenWidth: width, screenHeight: height).Tracking();
        f.Frames(1);

        // The camera image has a camera of its own, apart from f.Camera, so its resolution can be
        // lowered separately.
        var image = f.Engine.Find("Device Camera Image")!.GetComponent<Camera>()!;
        Assert.True(image.Enabled);
        Assert.Equal(across == 0 ? null : new PixelSize(across, up), image.ImageResolution);
    }

    [Fact]
    public void A_portrait_phone_screen_filled_by_either_image_keeps_its_vertical_view()
    {
        float FieldOfView(string configuration)
        {
            var f = new ArFixture(SimulationOptions.FromCommandLine(cameraConfigs: "1280x720@30,640x480@60", currentCameraConfig: configuration)).Tracking();
            f.Frames(2);
            return f.Camera.FieldOfView;
        }

        // The image's long side lies along the screen's height in both; the 4:3 image loses its sides.
        Assert.Equal(FieldOfView("1280x720@30"), FieldOfView("640x480@60"), 0.01f);
    }

    [Fact]
    public void A_camera_without_configurations_offers_none_and_refuses_to_switch()
    {
        // "none" yields an empty list and a null current configuration, yet the session still
        // tracks and fills the point cloud, so tracking must not depend on a configuration.
        var f = new ArFixture(SimulationOptions.FromCommandLine(cameraConfigs: "none")).Tracking();
        Assert.False(f.CameraManager.SupportsCameraConfigurations);
        Assert.Empty(f.CameraManager.GetConfigurations());
        Assert.Null(f.CameraManager.CurrentConfiguration);
        Assert.Throws<InvalidOperationException>(() => f.CameraManager.CurrentConfiguration = new XRCameraConfiguration(640, 480, 30, 1));
        Assert.NotNull(f.PointCloud!.Positions);
    }

    [Fact]
    public void Focus_mode_is_the_camera_managers_to_set()
    {
        var f = new ArFixture().Tracking();
        Assert.Equal(CameraFocusMode.Auto, f.CameraManager.FocusMode);
        f.CameraManager.FocusMode = CameraFocusMode.Fixed;
        // Read once from the simulation and once from the manager, so the setting is known to
        // reach the device and not just to be stored.
        Assert.Equal(CameraFocusMode.Fixed, f.Simulation.FocusMode);
        Assert.Equal(CameraFocusMode.Fixed, f.CameraManager.FocusMode);
    }

    /// <summary>Camera poses, cloud points and plane boundaries of two seconds of looking around, as exact text.</summary>
    private static List<string> Record(int seed)
    {
        var f = new ArFixture(seed: seed).Tracking();
        f.Simulation.Device.Turn(40f, -10f, 0f, 2f);
        var lines = new List<string>();
        // The R format writes a float so that it reads back as the same value, and the invariant
        // culture keeps the text independent of the machine. Equal text therefore means equal
        // numbers, with no tolerance.
        string V(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"{v.X:R} {v.Y:R} {v.Z:R}");
        for (int i = 0; i < 60; i++)
        {
            // One line for the camera and cloud, then one for each plane, in frame order, so a
            // mismatch in the lists points to the frame where two runs part.
            f.Frames(1);
            lines.Add(V(f.Camera.Transform.Position) + " | " + string.Join(";", f.PointCloud!.Positions!.Select(V)));
            lines.AddRange(f.Planes!.Trackables.Select(p => p.TrackableId + ":" + string.Join(";", p.Boundary.Select(b => V(new Vector3(b, 0f))))));
        }
        return lines;
    }

    /// <summary>Face poses and meshes of two seconds of the front camera, as exact text.</summary>
    private static List<string> RecordFace(int seed)
    {
        // Blend shapes are switched on so that the recorded lines cover the expression weights
        // along with the pose and mesh.
        var f = new ArFixture(SimulationOptions.FromCommandLine(faceBlendShapes: true), faces: true, seed: seed).Tracking();
        var lines = new List<string>();
        for (int i = 0; i < 60; i++)
        {
            f.Frames(1);
            lines.AddRange(f.Faces!.Trackables.Select(face => string.Create(CultureInfo.InvariantCulture,
                $"{face.Transform.Position:R} {face.Transform.Rotation:R} {string.Join(";", face.Vertices)} {string.Join(";", face.BlendShapeCoefficients.Select(c => c.Coefficient))}")));
        }
        return lines;
    }

    [Fact]
    public void The_same_seed_gives_the_same_tracking_data_frame_for_frame()
    {
        // Each call builds a fresh engine, so nothing carries over between runs. The comparison
        // with seed 12 guards the one before it, which would also pass if the data ignored the
        // seed.
        Assert.Equal(Record(11), Record(11));
        Assert.NotEqual(Record(11), Record(12));
        Assert.Equal(RecordFace(11), RecordFace(11));
        Assert.NotEqual(RecordFace(11), RecordFace(12));
    }

    /// <summary>
    /// The shoelace sum: positive for counter-clockwise corners, negative for clockwise ones. For
    /// (0,0), (1,0), (1,1) the terms are 0, 1 and 0, so the area is 0.5; in reverse order it is
    /// -0.5. The modulo joins the last corner to the first, and an empty polygon gives 0.
    /// </summary>
    private static float SignedArea(IReadOnlyList<Vector2> polygon)
    {
        float twice = 0f;
        for (int i = 0; i < polygon.Count; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Count];
            twice += a.X * b.Y - b.X * a.Y;
        }
        return twice / 2f;
    }

    private static float Area(IReadOnlyList<Vector2> polygon) => MathF.Abs(SignedArea(polygon));
}
