/*
 * Tests how weighted shape keys move a mesh's vertices, and when a set of weights counts as
 * deforming it at all. Weights are matched to keys by position.
 */
using System.Numerics;
using Sparrowcap.Desktop.Rendering;
using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Tests.Desktop.Rendering;

public class ShapeKeyBlenderTests
{
    private static Mesh Head()
    {
        var mesh = new Mesh();
        mesh.Vertices.AddRange([new(0, 0, 0), new(1, 0, 0)]);
        mesh.AddShapeKey("jawOpen", [new(0, -1, 0), new(0, -2, 0)]);
        mesh.AddShapeKey("smile", [new(1, 0, 0), new(1, 0, 0)]);
        // One offset for two vertices, so this key must be left out.
        mesh.AddShapeKey("broken", [new(5, 5, 5)]);
        return mesh;
    }

    [Fact]
    public void Weights_in_percent_add_their_share_of_each_offset_and_a_key_of_the_wrong_length_is_skipped()
    {
        // The first vertex moves by 0.5 * (0, -1, 0) + (1, 0, 0) = (1, -0.5, 0); the fourth weight
        // has no key.
        float[] weights = [50f, 100f, 100f, 100f];

        var blended = ShapeKeyBlender.Blend(Head(), weights);

        Assert.Equal([new Vector3(1, -0.5f, 0), new Vector3(2, -1, 0)], blended);
    }

    [Fact]
    public void Only_a_non_zero_weight_of_a_key_the_mesh_has_deforms_it()
    {
        var mesh = Head();

        Assert.False(ShapeKeyBlender.Deforms(mesh, []));
        Assert.False(ShapeKeyBlender.Deforms(mesh, [0f, 0f, 0f, 40f]));
        Assert.True(ShapeKeyBlender.Deforms(mesh, [0f, 30f]));
    }
}
