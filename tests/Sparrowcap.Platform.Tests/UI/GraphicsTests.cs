/*
 * Checks the drawing side of the UI: when a MeshGraphic rebuilds its mesh, which triangles
 * UiMeshBuilder accepts, how an Image fits its sprite, how a Button tints its target, and how
 * AnimationPlayer runs its states. Bars is a small graphic made for the rebuild test; reading its
 * Mesh triggers a build if something has changed, and BuildCount shows how often that happened.
 * The tests with input or time drive the fixture through pointer calls or engine steps.
 */
using System.Numerics;
using Sparrowcap.Platform.Engine.Rendering;
using Sparrowcap.Platform.UI;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Platform.UI.Widgets;

namespace Sparrowcap.Platform.Tests.UI;

public class GraphicsTests
{
    /// <summary>
    /// Draws count quads of equal width side by side across the rectangle, so the vertex count
    /// tells which value of Count the mesh was built with.
    /// </summary>
    private sealed class Bars : MeshGraphic
    {
        private int count = 1;

        public int Count
        {
            get => count;
            set
            {
                count = value;
                // Marks the mesh as outdated; without this call, the next read of Mesh would
                // return the quads of the old count.
                SetVerticesDirty();
            }
        }

        protected override void OnPopulateMesh(UiMeshBuilder mesh, UiRect rect)
        {
            // The division needs a count of at least 1, which is also the starting value.
            float width = rect.Width / count;
            for (int i = 0; i < count; i++)
            {
                float x = rect.X + i * width;
                mesh.AddQuad(new Vector2(x, rect.Y), new Vector2(x + width, rect.Y), new Vector2(x + width, rect.Top), new Vector2(x, rect.Top), Color);
            }
        }
    }

    [Fact]
    public void A_mesh_graphic_rebuilds_only_when_a_field_or_its_size_changes()
    {
        var f = new UiFixture();
        var bars = f.Add<Bars>("Bars", 0, 0, 100, 50);
        Assert.Equal(4, bars.Mesh.VertexCount);
        // A second read without a change must reuse the mesh, so the build count stays at 1.
        _ = bars.Mesh;
        Assert.Equal(1, bars.BuildCount);

        bars.Count = 3;
        Assert.Equal(12, bars.Mesh.VertexCount);
        // Each quad is two triangles, so three quads give 3 x 4 = 12 vertices and 3 x 6 = 18
        // indices.
        Assert.Equal(18, bars.Mesh.Indices.Count);
        Assert.Equal(2, bars.BuildCount);

        bars.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        bars.RectTransform.SizeDelta = new Vector2(300, 50);
        // With a centred pivot the 300 x 50 rectangle starts at (-150, -25) and each bar is 100
        // wide, so vertex 1, the second corner of the first bar, lies at x = -150 + 100 = -50.
        // Pivot and size change together before the next read and cost one rebuild, the third.
        Assert.Equal(new Vector2(-50, -25), bars.Mesh.Vertices[1].Position);
        Assert.Equal(3, bars.BuildCount);
    }

    [Fact]
    public void The_mesh_builder_refuses_triangles_with_missing_vertices()
    {
        var mesh = new UiMeshBuilder();
        mesh.AddVertex(Vector2.Zero, Color.White);
        mesh.AddVertex(Vector2.One, Color.White);
        // With two vertices the valid indices are 0 and 1. The refused triangle must leave no
        // indices behind, which the exact comparison after the valid call confirms.
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.AddTriangle(0, 1, 2));
        mesh.AddVertex(Vector2.UnitX, Color.Red);
        mesh.AddTriangle(0, 1, 2);
        Assert.Equal(new[] { 0, 1, 2 }, mesh.Indices);
        mesh.Clear();
        Assert.Equal(0, mesh.VertexCount);
    }

    /// <summary>
    /// The sprite grows until the tighter side fits. A 1 x 2 sprite in 200 x 100 could be scaled by
    /// 200 or by 50; 50 gives 50 x 100, and the 150 left over is split in two, so x = 75.
    /// </summary>
    [Theory]
    [InlineData(200, 100, 1, 1, 50, 0, 100, 100)]
    [InlineData(200, 100, 1, 2, 75, 0, 50, 100)]
    [InlineData(100, 200, 1, 1, 0, 50, 100, 100)]
    public void Preserved_aspect_fits_the_picture_centred_in_the_rectangle(float w, float h, float spriteW, float spriteH, float x, float y, float dw, float dh)
    {
        var f = new UiFixture();
        var image = f.Add<Image>("Image", 0, 0, w, h);
        image.Sprite = new Sprite("pic", spriteW, spriteH);
        image.PreserveAspect = true;
        RectTransformTests.AssertRect(new UiRect(x, y, dw, dh), image.DrawRect(new UiRect(0, 0, w, h)));
        image.PreserveAspect = false;
        RectTransformTests.AssertRect(new UiRect(0, 0, w, h), image.DrawRect(new UiRect(0, 0, w, h)));
    }

    /// <summary>
    /// The tint must go back to white on release, and with the transition None the press must not
    /// change it at all.
    /// </summary>
    [Fact]
    public void A_button_with_colour_tint_darkens_its_target_while_pressed_and_none_leaves_it_alone()
    {
        var f = new UiFixture();
        var button = f.Add<Button>("Button", 0, 0, 100, 100);
        var image = button.SceneObject.AddComponent<Image>();
        button.TargetGraphic = image;
        f.Down(50, 50);
        Assert.Equal(button.PressedTint, image.Tint);
        f.Up();
        Assert.Equal(Color.White, image.Tint);

        button.Transition = SelectionTransition.None;
        f.Down(50, 50);
        Assert.Equal(Color.White, image.Tint);
        f.Up();
    }

    [Fact]
    public void The_animation_player_plays_named_states_and_reports_the_end_of_one_shot_states()
    {
        var f = new UiFixture();
        var obj = f.Rect("Record", 0, 0, 100, 100).SceneObject;
        var player = obj.AddComponent<AnimationPlayer>();
        var progress = new List<(string, float)>();
        player.AddState("rec", new AnimationClip(0.05f, (_, t) => progress.Add(("rec", t))));
        player.AddState("stop", new AnimationClip(0.05f, (_, t) => progress.Add(("stop", t)), loop: true));
        var finished = new List<string>();
        player.StateFinished += finished.Add;

        player.Play("rec");
        // Play reports progress 0 at once, before the first step.
        Assert.Equal(("rec", 0f), progress[0]);
        for (int i = 0; i < 5; i++)
        {
            f.Engine.Step();
        }
        // The five steps outlast the 0.05-second clip. It must finish once, and its last report
        // must be exactly 1, so that an animation does not stop just short of its final pose.
        Assert.Equal(new[] { "rec" }, finished);
        Assert.False(player.IsPlaying);
        Assert.Equal(1f, progress[^1].Item2);
        int recFrames = progress.Count;

        player.Play("stop");
        for (int i = 0; i < 10; i++)
        {
            f.Engine.Step();
        }
        Assert.Equal("stop", player.CurrentState);
        Assert.True(player.IsPlaying);
        // Ten steps and the report made by Play itself give 11. The looping state keeps playing
        // and never counts as finished, so the list of finished states still has one entry.
        Assert.Equal(11, progress.Count - recFrames);
        Assert.Single(finished);

        // An unknown name is logged and otherwise ignored: no exception, and the current state
        // stays.
        player.Play("missing");
        Assert.Equal("stop", player.CurrentState);
        Assert.Contains(f.Engine.Log.Lines, l => l.Text.StartsWith("Animation state 'missing' does not exist", StringComparison.Ordinal));
    }
}
