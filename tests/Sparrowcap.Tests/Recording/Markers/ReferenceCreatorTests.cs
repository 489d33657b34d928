/*
 * Runs a ReferenceCreator inside a small headless engine and checks the markers it keeps in its
 * anchors list: their number, order, size, life and look. xUnit builds a new instance of the class
 * for each test, so the engine, camera, creator and event counter set up in the constructor are
 * not shared between tests. Placement and deletion are called directly, while rescaling, animation
 * and destruction show only after engine.Step(), so those tests step the engine before they check.
 * Marker size depends on the distance to the main camera, and tests move that camera to change it.
 */
using System.Numerics;
using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Rendering;
using Sparrowcap.Recording.Markers;
using EngineCamera = Sparrowcap.Platform.Engine.Rendering.Camera;

namespace Sparrowcap.Tests.Recording.Markers;

/// <summary>Placing, moving, scaling and removing markers, with a main camera at the origin looking along +Z.</summary>
public sealed class ReferenceCreatorTests
{
    private readonly EngineRuntime engine = new();
    private readonly SceneObject cameraObject;
    private readonly ReferenceCreator creator;
    /// <summary>
    /// Counts CreatedMarker events, which lets a test tell a new marker from an old one that was
    /// only moved.
    /// </summary>
    private int created;

    public ReferenceCreatorTests()
    {
        // A scene is registered and loaded before the objects are created, and the camera is
        // tagged MainCamera because marker sizes are measured from it.
        engine.Scenes.Register("Tracking", _ => { });
        engine.Scenes.LoadNow("Tracking");
        cameraObject = engine.CreateObject("AR Camera");
        cameraObject.Tag = ARTags.MainCamera;
        cameraObject.AddComponent<EngineCamera>();
        var origin = engine.CreateObject("AR Session Origin");
        origin.Tag = ARTags.SessionOrigin;
        creator = origin.AddComponent<ReferenceCreator>();
        // The template and the event handler are in place before the first step and before any
        // test places a marker.
        creator.anchorPrefab = ReferenceMarker.CreateTemplate();
        creator.CreatedMarker += () => created++;
        engine.Step();
    }

    [Fact]
    public void A_new_creator_has_the_documented_settings()
    {
        var fresh = new ReferenceCreator();
        Assert.Equal(0.3f, fresh.MaxDubbleTapTime);
        Assert.Equal(0.8f, fresh.LongTouchTime);
        Assert.Equal(0, fresh.TapCount);
        Assert.Equal(0f, fresh.NewTime);
        Assert.Empty(fresh.anchors);
        Assert.Equal(new Vector3(0.2f), ReferenceCreator.relScale);
    }

    /// <summary>
    /// The size is 0.2 per metre with the distance held between 0.5 and 2: 0.75 m gives 0.15, while
    /// 0.3 m counts as 0.5 and gives 0.1, and 3 m counts as 2 and gives 0.4.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.1f)]
    [InlineData(0.5f, 0.1f)]
    [InlineData(0.75f, 0.15f)]
    [InlineData(1.0f, 0.2f)]
    [InlineData(1.9999f, 0.39998f)]
    [InlineData(2.0f, 0.4f)]
    [InlineData(3.0f, 0.4f)]
    public void The_scale_grows_with_the_distance_between_half_a_metre_and_two_metres(float distance, float scale)
    {
        Assert.Equal(scale, creator.InstanceSizeByDistance(new Vector3(0, 0, distance)).X, 1e-5f);
        // Placed along Y instead of Z, so the size has to come from the straight distance to the
        // camera and not from the depth in front of it.
        creator.CreateAnchor(new Vector3(0, distance, 0));
        Assert.Equal(scale, creator.anchors[0].Transform.LocalScale.X, 1e-5f);
        Assert.Equal(new Vector3(creator.anchors[0].Transform.LocalScale.X), creator.anchors[0].Transform.LocalScale);
    }

    [Fact]
    public void The_sixth_and_seventh_placements_move_the_oldest_marker()
    {
        for (int i = 0; i < 5; i++)
        {
            creator.CreateAnchor(new Vector3(i, 0, 1));
        }
        // A copy of the list, so that later checks compare against the five markers as first
        // placed, in their order.
        var markers = creator.anchors.ToList();

        creator.CreateAnchor(new Vector3(0, 0, 0.3f));
        Assert.Equal(markers, creator.anchors);
        Assert.Equal(new Vector3(0, 0, 0.3f), markers[0].Transform.Position);
        Assert.Equal(new Vector3(0.1f), markers[0].Transform.LocalScale);

        // The seventh placement moves markers[0] again rather than markers[1]: the list keeps its
        // order when a marker is moved, and its first entry stays the one to reuse.
        creator.CreateAnchor(new Vector3(0, 0, 3f));
        engine.Step();

        Assert.Equal(markers, creator.anchors);
        Assert.Equal(new Vector3(0, 0, 3f), markers[0].Transform.Position);
        Assert.Equal(new Vector3(0.4f), markers[0].Transform.LocalScale);
        Assert.Equal(new Vector3(4, 0, 1), markers[4].Transform.Position);
        // Seven placements but five events, five log lines and five tagged objects: moving a
        // marker neither announces nor creates one.
        Assert.Equal(5, created);
        Assert.Equal(5, engine.Log.Lines.Count(l => l.ToString().Contains("Created Marker", StringComparison.Ordinal)));
        Assert.Equal(5, engine.FindObjectsWithTag(ReferenceCreator.MarkerTag).Count);
    }

    [Fact]
    public void Markers_are_rescaled_by_distance_every_one_and_a_half_seconds()
    {
        creator.CreateAnchor(new Vector3(0, 0, 0.3f));
        var marker = creator.anchors[0];
        Assert.Equal(new Vector3(0.1f), marker.Transform.LocalScale);

        // The user walks back to 3 m; the marker grows at the next pass, within 1.5 s.
        cameraObject.Transform.Position = new Vector3(0, 0, -2.7f);
        // The size is noted after every step, so the checks below see when and how it changes and
        // not just where it ends.
        var scales = new List<float>();
        // The extra millisecond absorbs rounding in the summed float steps, so the frame at 1.5 s
        // is still run.
        for (float t = 0; t < 1.5f + 1e-3f; t += 1f / 60f)
        {
            engine.Step();
            scales.Add(marker.Transform.LocalScale.X);
        }

        Assert.Equal(0.4f, scales[^1]);
        // Sizes that never fall and take just the values 0.1 and 0.4 mean one jump: no gradual
        // growth, and at least one frame still at the old size before the pass.
        Assert.Equal(scales.Order(), scales);
        Assert.Equal([0.1f, 0.4f], scales.Distinct());
    }

    [Fact]
    public void Disabling_destroys_every_marker_and_a_re_enabled_creator_starts_afresh()
    {
        creator.CreateAnchor(new Vector3(0, 0, 1));
        creator.CreateAnchor(new Vector3(1, 0, 1));
        // Copied before disabling, because the creator's own list is emptied by it.
        var markers = creator.anchors.ToList();

        creator.Enabled = false;
        Assert.Empty(creator.anchors);
        // The list is empty at once, but the objects are checked for destruction only after a
        // step.
        engine.Step();
        Assert.All(markers, m => Assert.True(m.IsDestroyed));

        creator.Enabled = true;
        creator.CreateAnchor(new Vector3(0, 0, 0.3f));
        Assert.Single(creator.anchors);
        // Two markers from before the disabling and one from after it; the log keeps the earlier
        // lines.
        Assert.Equal(3, engine.Log.Lines.Count(l => l.ToString().Contains("Created Marker", StringComparison.Ordinal)));
        // The rescaling goes on after re-enabling.
        cameraObject.Transform.Position = new Vector3(0, 0, -2.7f);
        // 100 steps of a sixtieth of a second are about 1.67 s, longer than one rescaling interval
        // of 1.5 s.
        for (int i = 0; i < 100; i++)
        {
            engine.Step();
        }
        Assert.Equal(new Vector3(0.4f), creator.anchors[0].Transform.LocalScale);
    }

    [Fact]
    public void The_marker_template_is_a_tagged_pin_whose_collider_a_ray_from_the_camera_hits()
    {
        ReferenceMarker.Register(engine.Resources);
        var template = engine.Resources.Load<Template>(ReferenceMarker.TemplateName);
        Assert.NotNull(template);
        var marker = engine.Instantiate(template, new Vector3(0, -0.3f, 1.5f), Quaternion.Identity);
        marker.Transform.LocalScale = new Vector3(0.2f);

        Assert.Equal(ReferenceCreator.MarkerTag, marker.Tag);
        // A lit, glossy sphere head on a lit stem and ring, over a soft shadow that ignores the light.
        var pin = marker.FindChild(ReferenceMarker.PinName)!;
        var head = pin.FindChild("Head")!.GetComponent<PrimitiveRenderer>()!;
        Assert.Equal(PrimitiveShape.Sphere, head.Shape);
        Assert.True(head.Material is { Unlit: false } && head.Material.GetFloat(Material.GlossProperty) > 0.5f);
        Assert.All(new[] { "Stem", "Ring" }, part => Assert.False(pin.FindChild(part)!.GetComponent<MeshRenderer>()!.Material!.Unlit));
        Assert.Equal("shadow", pin.FindChild("Shadow")!.GetComponent<MeshRenderer>()!.Material!.TextureName);
        var camera = cameraObject.GetComponent<EngineCamera>()!;
        // At scale 0.2 the local point 0.7 up lies 0.14 above the marker's foot, at world height
        // -0.16. Projecting it to the screen and casting a ray back through that pixel follows the
        // path of a tap.
        var onHead = camera.WorldToScreenPoint(marker.Transform.TransformPoint(new Vector3(0, 0.7f, 0)));
        var hit = engine.Physics.Raycast(camera.ScreenPointToRay(new Vector2(onHead.X, onHead.Y)));
        // The collider must sit on the marker's root object, not on the pin or head below it, for
        // the hit to lead to the marker itself. A ray that misses yields null and fails here.
        Assert.Same(marker, hit?.Collider.SceneObject);
    }

    [Fact]
    public void A_placed_marker_grows_in_and_a_removed_one_leaves_at_once_while_its_look_shrinks_away()
    {
        creator.CreateAnchor(new Vector3(0, -0.3f, 1.5f));
        var marker = creator.anchors.Single();
        var pin = marker.FindChild(ReferenceMarker.PinName)!.Transform;
        // The animation scales the pin, a child, which leaves the root's scale to the sizing by
        // distance.
        Assert.Equal(0f, pin.LocalScale.X);
        var sizes = new List<float>();
        for (float t = 0; t < MarkerAnimation.GrowSeconds + 0.1f; t += 1f / 60f)
        {
            engine.Step();
            sizes.Add(pin.LocalScale.X);
        }
        // The pin overshoots its full size and then settles at 1, which is why the loop runs 0.1 s
        // beyond GrowSeconds.
        Assert.True(sizes.Max() > 1f, "no bounce");
        Assert.Equal(1f, sizes[^1], 4);

        creator.DeleteAnchor(marker);
        engine.Step();

        Assert.Empty(creator.anchors);
        Assert.True(marker.IsDestroyed);
        // The pin has been handed to another object that carries the shrinking animation. That
        // object has neither the marker tag nor a sphere collider, so a search by tag does not
        // count it as a marker while it fades.
        var leaving = engine.FindObjectsOfType<MarkerAnimation>().Single().SceneObject;
        Assert.NotEqual(ReferenceCreator.MarkerTag, leaving.Tag);
        Assert.Null(leaving.GetComponent<Platform.Engine.Physics.SphereCollider>());
        Assert.Same(leaving, pin.SceneObject.Parent);
        // One step into the shrinking the pin is smaller than full size but not yet gone.
        Assert.InRange(pin.LocalScale.X, 0.01f, 0.99f);
        for (float t = 0; t < MarkerAnimation.ShrinkSeconds + 0.05f; t += 1f / 60f)
        {
            engine.Step();
        }
        Assert.True(leaving.IsDestroyed);
    }
}
