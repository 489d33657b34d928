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
        mesh.ShapeKeys["jawOpen"] = [new(0, -1, 0), new(0, -2, 0)];
        mesh.ShapeKeys["smile"] = [new(1, 0, 0), new(1, 0, 0)];
        mesh.ShapeKeys["broken"] = [new(5, 5, 5)];
        return mesh;
    }

    [Fact]
    public void Weights_in_percent_add_their_share_of_each_offset()
    {
        var weights = new Dictionary<string, float> { ["jawOpen"] = 50f, ["smile"] = 100f, ["broken"] = 100f, ["unknown"] = 100f };

        var blended = ShapeKeyBlender.Blend(Head(), weights);

        Assert.Equal([new Vector3(1, -0.5f, 0), new Vector3(2, -1, 0)], blended);
    }

    [Fact]
    public void Only_weights_that_move_a_known_key_count_as_a_deformation_and_change_the_signature()
    {
        var mesh = Head();
        var idle = new Dictionary<string, float> { ["jawOpen"] = 0f, ["unknown"] = 40f };
        var open = new Dictionary<string, float> { ["jawOpen"] = 30f };
        var openWithNoise = new Dictionary<string, float> { ["jawOpen"] = 30f, ["unknown"] = 80f };

        Assert.False(ShapeKeyBlender.Deforms(mesh, idle));
        Assert.True(ShapeKeyBlender.Deforms(mesh, open));
        Assert.Equal(ShapeKeyBlender.Signature(mesh, open), ShapeKeyBlender.Signature(mesh, openWithNoise));
        Assert.NotEqual(ShapeKeyBlender.Signature(mesh, open), ShapeKeyBlender.Signature(mesh, new Dictionary<string, float> { ["jawOpen"] = 31f }));
    }
}
