/*
 * Checks which world point the screen stream follows and how it is written down. The first class
 * places markers through ReferenceCreator, records with the fixture and reads the stream back;
 * with no raycasts available, a frame without a suitable marker gives a fixed point offset from
 * the camera. The second class calls DeviationRay directly in the simulated room, where the rays
 * can hit surfaces. Both build their scene in the constructor, so each test case starts with a new
 * engine, camera and handler.
 */
using System.Numerics;
using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.Engine.Core;
using EngineCamera = Sparrowcap.Platform.Engine.Rendering.Camera;
using Sparrowcap.Platform.Json;
using Sparrowcap.Recording.Data;
using Sparrowcap.Recording.Environment;
using Sparrowcap.Recording.Markers;
using Sparrowcap.Tests.Recording.Markers;

namespace Sparrowcap.Tests.Recording.Environment;

/// <summary>Which target the screen stream follows, with a main camera at the origin looking along +Z and no AR raycasts.</summary>
public sealed class WorldToScreenPosHandlerTests : IDisposable
{
    /// <summary>
    /// Begins with a slash because it is appended to DataPath. Inside this class the simple name
    /// Path means this constant, not the System.IO type.
    /// </summary>
    private const string Path = "/2021-05-01_09-04-07_screen/2021-05-01_09-04-07_screen.json";
    private readonly RecordingFixture f = new();
    private readonly EngineCamera camera;
    private readonly ReferenceCreator creator;

    public WorldToScreenPosHandlerTests()
    {
        var cameraObject = f.Engine.CreateObject("AR Camera");
        cameraObject.Tag = ARTags.MainCamera;
        camera = cameraObject.AddComponent<EngineCamera>();
        var origin = f.Engine.CreateObject("AR Session Origin");
        origin.Tag = ARTags.SessionOrigin;
        creator = origin.AddComponent<ReferenceCreator>();
        creator.anchorPrefab = ReferenceMarker.CreateTemplate();
        f.AddRecorder<WorldToScreenPosHandler>("Screen Position Recorder");
        f.Frames(1);
    }

    public void Dispose() => f.Dispose();

    private List<ScreenPosData> Recorded() =>
        JsonRecords.Parse(File.ReadAllBytes(f.DataPath + Path), RecordJsonContext.Default.ScreenPosContainer).screenPosData;

    /// <summary>The world point seen at (u, v) of the image, <paramref name="depth"/> in front of the camera (behind when negative).</summary>
    private Vector3 At(float u, float v, float depth) => camera.ScreenToWorldPoint(new Vector3(u * camera.PixelWidth, v * camera.PixelHeight, depth));

    /// <summary>
    /// The cases close in on the margins from both sides. On the horizontal axis 0.507 is followed
    /// and 0.503 is not, so the excluded band beside the centre line ends between 0.003 and 0.007
    /// from it. On the vertical axis 0.993 is followed and 0.997 is not, which places the edge
    /// margin in the same range. The last case has a good image position but lies behind the
    /// camera.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.75f, 2f, true)]
    [InlineData(0.507f, 0.2f, 1f, true)]
    [InlineData(0.8f, 0.993f, 3f, true)]
    [InlineData(0.5f, 0.3f, 2f, false)]
    [InlineData(0.3f, 0.5f, 2f, false)]
    [InlineData(0.503f, 0.3f, 2f, false)]
    [InlineData(0.3f, 0.497f, 2f, false)]
    [InlineData(0.003f, 0.3f, 2f, false)]
    [InlineData(0.3f, 0.997f, 2f, false)]
    [InlineData(1.2f, 0.3f, 2f, false)]
    [InlineData(0.25f, 0.75f, -2f, false)]
    public void A_marker_is_followed_only_in_front_of_the_camera_inside_the_edges_and_off_the_centre_lines(float u, float v, float depth, bool followed)
    {
        var marker = At(u, v, depth);
        creator.CreateAnchor(marker);

        f.Record(framesBetween: 3);

        var records = Recorded();
        // Recording begins with frame 2, and the stop adds a closing frame: frames 2 and 3, then
        // 4.
        Assert.Equal([2, 3, 4], records.Select(r => r.frame));
        var expected = followed ? marker : camera.Transform.Position + new Vector3(1.5f, 1.5f, 3.0f);
        Assert.All(records, r => Assert.Equal(expected, r.objPos));
        var screen = records[0].screenPos;
        if (followed)
        {
            Assert.Equal(u, screen.X, 1e-4f);
            Assert.Equal(v, screen.Y, 1e-4f);
            Assert.Equal(depth, screen.Z, 1e-4f);
        }
    }

    /// <summary>
    /// Three markers are placed, but the one at index 0 sits on the image centre and is passed
    /// over, so index 1 is followed first. Moving that marker behind the camera leaves it in the
    /// list, which shows that the choice is made again in each frame and not kept from the start.
    /// </summary>
    [Fact]
    public void Of_two_markers_in_view_the_first_placed_is_followed_and_the_search_is_made_every_frame()
    {
        var first = At(0.7f, 0.3f, 2f);
        creator.CreateAnchor(At(0.5f, 0.5f, 1f));
        creator.CreateAnchor(first);
        creator.CreateAnchor(At(0.2f, 0.2f, 1.5f));

        f.Press();
        f.Frames(3);
        // The followed marker leaves the image: the next one in placement order takes over.
        creator.anchors[1].Transform.Position = At(0.7f, 0.3f, -2f);
        f.Frames(2);
        f.Press();
        f.Frames(2);

        var targets = Recorded().Select(r => r.objPos).ToList();
        // Frames 2 and 3 follow the first marker. After the move, frames 4 and 5 and the closing
        // frame 6 follow the one at index 2.
        Assert.Equal(Enumerable.Repeat(first, 2).Concat(Enumerable.Repeat(creator.anchors[2].Transform.Position, 3)), targets);
    }

    [Fact]
    public void The_record_is_the_targets_image_fraction_distance_world_position_and_frame()
    {
        camera.Transform.Position = new Vector3(1, 2, 3);
        camera.Transform.EulerAngles = new Vector3(20, 30, 0);
        var target = camera.Transform.TransformPoint(new Vector3(0.4f, -0.2f, 2.5f));

        // The image size is passed in, and the pixel position is divided by these two numbers
        // whatever size the camera itself has.
        var record = WorldToScreenPosHandler.VPToScreenPoint(camera, 1080, 1920, target, 7);

        var pixels = camera.WorldToScreenPoint(target);
        Assert.Equal(new Vector3(pixels.X / 1080, pixels.Y / 1920, pixels.Z), record.screenPos);
        // The third component is the depth along the viewing direction, 2.5, not the straight-line
        // distance to the target, which would be about 2.54.
        Assert.Equal(2.5f, record.screenPos.Z, 1e-4f);
        Assert.Equal(target, record.objPos);
        Assert.Equal(7, record.frame);
    }

    [Fact]
    public void Without_a_main_camera_the_stream_is_an_empty_list_with_a_warning()
    {
        f.Engine.Destroy(camera.SceneObject);
        f.Frames(1);

        f.Record(framesBetween: 3);

        // The stream is still opened and closed, so the file stays valid JSON with an empty list.
        Assert.Equal(["{\"screenPosData\":[", "]}"], RecordingFixture.Lines(f.DataPath + Path));
        Assert.Contains(f.Engine.Log.Texts, t => t.StartsWith("No camera on the object tagged MainCamera", StringComparison.Ordinal));
    }
}

/// <summary>The randomly aimed raycasts into the simulated room.</summary>
public sealed class DeviationRayTests : IDisposable
{
    private readonly MarkerWorld w = new();
    private readonly WorldToScreenPosHandler handler;

    /// <summary>
    /// Init is called by hand because no recording is started here; the tests then call
    /// DeviationRay themselves.
    /// </summary>
    public DeviationRayTests()
    {
        handler = w.Origin.AddComponent<WorldToScreenPosHandler>();
        handler.Init(w.Recording.DataPath, "/probe");
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// A fractional count is rounded up, so 2.5 gives three attempts, while zero and negative
    /// values give none and go straight to the fixed point.
    /// </summary>
    [Theory]
    [InlineData(5f, 5)]
    [InlineData(1f, 1)]
    [InlineData(2.5f, 3)]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    public void Before_anything_is_detected_every_attempt_misses_and_the_fixed_point_beside_the_camera_is_taken(float iterations, int attempts)
    {
        handler.iterations = iterations;
        w.Engine.Random.Reseed(99);

        var target = handler.DeviationRay();

        Assert.Equal(w.Camera.Transform.Position + new Vector3(1.5f, 1.5f, 3.0f), target);
        // Two draws from the engine's generator per attempt.
        var reference = new RandomGenerator(99);
        // Attempts are counted through the random generator: a second one with the same seed is
        // moved on by two draws per attempt, and its next value must equal the engine's. For 2.5
        // iterations six values are dropped and the seventh is compared. Anything else drawing
        // from the engine's generator in between would break this.
        for (int i = 0; i < attempts * 2; i++)
        {
            _ = reference.Value;
        }
        Assert.Equal(reference.Value, w.Engine.Random.Value);
    }

    [Fact]
    public void Looking_at_the_table_the_target_is_a_surface_point_in_the_searched_part_of_the_image()
    {
        w.OnTable();
        var fallback = w.Camera.Transform.Position + new Vector3(1.5f, 1.5f, 3.0f);
        // The aim is random, so the check is repeated; a single miss in the 20 rays would return
        // the fixed point and fail.
        for (int i = 0; i < 20; i++)
        {
            var target = handler.DeviationRay();
            Assert.NotEqual(fallback, target);
            // A feature point counts as hit a little beside the ray (up to 2 cm per metre).
            var fraction = w.Camera.WorldToViewportPoint(target);
            // The searched part runs from 0.1 to 0.9 across and from 0.05 to 0.6 in height; the
            // extra 0.03 allows for feature points that lie beside the ray.
            Assert.InRange(fraction.X, 0.1f - 0.03f, 0.9f + 0.03f);
            Assert.InRange(fraction.Y, 0.05f - 0.03f, 0.6f + 0.03f);
            Assert.True(fraction.Z > 0);
        }
    }
}
