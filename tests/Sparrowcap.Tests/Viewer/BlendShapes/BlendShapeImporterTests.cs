/*
 * Plays blend shape recordings on a head model and checks the weights that arrive on its mesh. The
 * fixture imports a generated recording; the importer's parent object then carries the
 * BlendShapeImporter, while the importer's own object carries the playback clock. Recorded names
 * are turned into mesh key indices through a reference table, which starts with preset indices and
 * is updated from the head that is loaded. Tests that need a different head register it under the
 * head resource before importing, since the import is what loads it.
 */
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Rendering;
using Sparrowcap.Resources;
using Sparrowcap.Viewer.BlendShapes;
using Sparrowcap.Viewer.Playback;

namespace Sparrowcap.Tests.Viewer.BlendShapes;

public sealed class BlendShapeImporterTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance of this class for each test case, so every case
    /// gets its own engine and Dispose releases it afterwards.
    /// </summary>
    private readonly ViewerFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The third entry has a name with no counterpart on the head, so playing these frames also
    /// shows that such a value is passed over.
    /// </summary>
    private static (string, float)[] Frame(float jaw, float tongue) => [("JawOpen", jaw), ("TongueOut", tongue), ("NotAShape", 1f)];

    [Fact]
    public void Each_recorded_value_times_100_becomes_the_weight_of_the_heads_named_shape_key()
    {
        var importer = f.Import(ViewerFixture.BlendShapes(Frame(0.5f, 1f), Frame(0f, 0.25f), Frame(1f, 0f)));
        var view = importer.importParent!.GetComponent<BlendShapeImporter>()!;
        var clock = importer.GetComponent<UpdateViewerData>()!;
        var head = view.skinnedMeshRenderer!;
        int jaw = head.SharedMesh!.GetShapeKeyIndex("blendShape2.jawOpen");
        int tongue = head.SharedMesh.GetShapeKeyIndex("blendShape2.tongueOut");
        // The lookup takes the recorded name but answers with the index found in this mesh, which
        // is what the weights are written to.
        Assert.Equal(jaw, view.GetBlendShapeReference("JawOpen"));

        foreach (var (record, expected) in new[] { (0, (50f, 100f)), (1, (0f, 25f)), (2, (100f, 0f)) })
        {
            // Pausing first keeps the clock from moving past the chosen record while the two
            // frames run that apply it. A value of 0.25 in record 1 must then read as weight 25.
            clock.pause = true;
            clock.frame = record;
            f.Frames(2);
            Assert.Equal(expected, (head.GetBlendShapeWeight(jaw), head.GetBlendShapeWeight(tongue)));
        }
    }

    [Fact]
    public void A_head_without_a_tongue_key_skips_the_tongue_and_plays_the_rest()
    {
        var full = SlothHeadModel.Build();
        var mesh = new Mesh();
        mesh.Vertices.AddRange(full.Vertices);
        // Leaving out one key shifts the indices of those that follow it, so the preset references
        // cannot be relied on and each must be looked up by name.
        foreach (var key in full.ShapeKeys.Where(k => k.Name != "blendShape2.tongueOut"))
        {
            mesh.AddShapeKey(key.Name, key.Offsets);
        }
        f.Engine.Resources.Register(BlendShapeImporter.HeadResource, new Template("Tongueless", head => head.CreateChild("Mesh").AddComponent<SkinnedMeshRenderer>().SharedMesh = mesh));

        // The three records are identical, so the expected jaw weight of 30 holds whichever of
        // them is playing when the frames have run.
        var importer = f.Import(ViewerFixture.BlendShapes(Frame(0.3f, 0.9f), Frame(0.3f, 0.9f), Frame(0.3f, 0.9f)));
        f.Frames(2);

        var view = importer.importParent!.GetComponent<BlendShapeImporter>()!;
        // -1 marks a shape that the mesh lacks; playback has to skip it rather than use it as an
        // index.
        Assert.Equal(-1, view.GetBlendShapeReference("TongueOut"));
        Assert.Equal(30f, view.skinnedMeshRenderer!.GetBlendShapeWeight(mesh.GetShapeKeyIndex("blendShape2.jawOpen")), 4);
    }

    [Fact]
    public void A_head_without_a_deformable_mesh_keeps_the_initial_references_and_nothing_fails()
    {
        f.Engine.Resources.Register(BlendShapeImporter.HeadResource, new Template("Statue", _ => { }));

        var importer = f.Import(ViewerFixture.BlendShapes(Frame(0.3f, 0.9f), Frame(0.3f, 0.9f), Frame(0.3f, 0.9f)));
        f.Frames(3);

        var view = importer.importParent!.GetComponent<BlendShapeImporter>()!;
        Assert.True(f.Logged(BlendShapeImporter.NoMeshError));
        // 19 is the preset index of JawOpen, which stays because there was no mesh to look it up
        // in. The missing mesh may be logged as an error once found, but playback must add no
        // other error.
        Assert.Equal(19, view.GetBlendShapeReference("JawOpen"));
        Assert.DoesNotContain(f.Engine.Log.Lines, l => l.Level == Platform.Engine.Diagnostics.LogLevel.Error && l.Text != BlendShapeImporter.NoMeshError);
    }

    [Fact]
    public void A_recording_without_records_loads_no_head()
    {
        var importer = f.Import(ViewerFixture.BlendShapes());

        Assert.True(f.Logged(BlendShapeImporter.NoContentsWarning));
        // The warning comes instead of a head: with nothing to play, the parent stays without
        // children.
        Assert.Empty(importer.importParent!.Children);
    }

    [Fact]
    public void The_view_starts_from_the_tables_initial_references()
    {
        var view = new BlendShapeImporter();

        Assert.Equal(52, view.ShapeKeyReferenceDict.Count);
        Assert.Equal((10, 0, 19, 31), (view.GetBlendShapeReference("BrowDownLeft"), view.GetBlendShapeReference("EyeBlinkRight"), view.GetBlendShapeReference("JawOpen"), view.GetBlendShapeReference("TongueOut")));
        // Sorted, the preset values are exactly 0 to 51, so no index is missing or given to two
        // shapes.
        Assert.Equal(Enumerable.Range(0, 52), view.ShapeKeyReferenceDict.Values.Order());
    }

    /// <summary>
    /// Shapes that exist once per side end in _L or _R on the model, while JawLeft and MouthRight
    /// name a direction and keep the whole word. A rule that only replaced the suffix would get
    /// these two wrong.
    /// </summary>
    [Theory]
    [InlineData("BrowDownLeft", "blendShape2.browDown_L")]
    [InlineData("EyeLookInRight", "blendShape2.eyeLookIn_R")]
    [InlineData("BrowInnerUp", "blendShape2.browInnerUp")]
    [InlineData("JawLeft", "blendShape2.jawLeft")]
    [InlineData("MouthRight", "blendShape2.mouthRight")]
    [InlineData("MouthSmileRight", "blendShape2.mouthSmile_R")]
    [InlineData("TongueOut", "blendShape2.tongueOut")]
    public void Recorded_names_map_to_the_heads_key_names(string recorded, string model)
    {
        // Single also fails when a recorded name has no row or more than one.
        Assert.Equal(model, ShapeKeyTable.Rows.Single(r => r.Recorded == recorded).ModelName);
    }
}
