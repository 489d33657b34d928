/*
 * Checks the mesh that SlothHeadModel.Build returns against ShapeKeyTable and against the
 * directions its key names promise. The head is built once into a static field and only read, so
 * the tests share it. Offsets fetches a key's per-vertex offsets, and Movement adds them up over
 * the vertices a test picks by rest position, which turns a whole key into one vector whose
 * direction can be compared.
 */
using System.Numerics;
using Sparrowcap.Platform.Engine.Rendering;
using Sparrowcap.Resources;
using Sparrowcap.Viewer.BlendShapes;

namespace Sparrowcap.Tests.Resources;

public class SlothHeadModelTests
{
    private static readonly Mesh m_Head = SlothHeadModel.Build();

    /// <summary>
    /// The table's prefix is added here, so the test data can use the bare key names.
    /// </summary>
    private static Vector3[] Offsets(string name) => m_Head.ShapeKeys[m_Head.GetShapeKeyIndex(ShapeKeyTable.ModelPrefix + name)].Offsets;

    /// <summary>The summed offset of the vertices that the key moves and that <paramref name="where"/> selects.</summary>
    private static Vector3 Movement(string name, Func<Vector3, bool> where)
    {
        var offsets = Offsets(name);
        var sum = Vector3.Zero;
        for (int i = 0; i < offsets.Length; i++)
        {
            if (offsets[i] != Vector3.Zero && where(m_Head.Vertices[i]))
            {
                sum += offsets[i];
            }
        }
        return sum;
    }

    [Fact]
    public void The_head_has_every_one_of_the_52_keys_and_each_moves_something()
    {
        Assert.All(ShapeKeyTable.Rows, row =>
        {
            int index = m_Head.GetShapeKeyIndex(row.ModelName);
            Assert.True(index >= 0, row.ModelName);
            Assert.Equal(m_Head.Vertices.Count, m_Head.ShapeKeys[index].Offsets.Length);
            Assert.Contains(m_Head.ShapeKeys[index].Offsets, o => o.Length() > 0.005f);
        });
        // The loop only notices missing keys; the count also fails when the mesh holds more than
        // 52.
        Assert.Equal(52, m_Head.ShapeKeys.Count);
    }

    [Theory]
    // The head faces −Z; its own left, the "_L" side, is +X. Smiles and frowns also pull the corner outwards, a
    // lowered brow draws towards the nose.
    [InlineData("eyeBlink_L", 1, 0, -1)]
    [InlineData("eyeBlink_R", -1, 0, -1)]
    [InlineData("jawOpen", 0, 0, -1)]
    [InlineData("mouthSmile_L", 1, 1, 1)]
    [InlineData("mouthFrown_R", -1, -1, -1)]
    [InlineData("browInnerUp", 0, 0, 1)]
    [InlineData("browDown_L", 1, -1, -1)]
    [InlineData("eyeLookUp_R", -1, 0, 1)]
    [InlineData("eyeLookOut_L", 1, 1, 0)]
    [InlineData("mouthLeft", 0, 1, 0)]
    public void Each_key_moves_its_own_side_the_way_its_name_says(string key, int side, int alongX, int alongY)
    {
        var movement = Movement(key, _ => true);
        if (side != 0)
        {
            // For side 1 this takes the vertices with X below zero; those at exactly X = 0 have
            // sign 0 and count for neither side. A leak of up to a tenth of the whole movement is
            // allowed.
            var otherSide = Movement(key, p => MathF.Sign(p.X) == -side);
            Assert.True(otherSide.Length() < movement.Length() * 0.1f, $"{key} moves the other side too");
        }
        // Rounding to two decimals makes a tiny remainder count as no movement: 0.004 becomes 0
        // and has sign 0, while 0.02 keeps sign 1.
        Assert.Equal(alongX, System.Math.Sign(MathF.Round(movement.X, 2)));
        Assert.Equal(alongY, System.Math.Sign(MathF.Round(movement.Y, 2)));
    }

    [Fact]
    public void The_tongue_comes_out_in_front_of_the_lips_and_cheeks_puff_outwards()
    {
        float lipsFront = m_Head.Vertices.Min(v => v.Z);
        var tongue = Offsets("tongueOut");
        // Forward is −Z, so the smallest Z is the foremost point. Vertices the key leaves alone
        // are skipped, or the resting face could pass for the tongue tip.
        float tongueTip = Enumerable.Range(0, tongue.Length).Where(i => tongue[i] != Vector3.Zero).Min(i => m_Head.Vertices[i].Z + tongue[i].Z);
        Assert.True(tongueTip < lipsFront - 0.05f);

        // Summed over the whole head the two cheeks would pull against each other in X, so each is
        // measured alone.
        Assert.True(Movement("cheekPuff", p => p.X > 0.2f).X > 0);
        Assert.True(Movement("cheekPuff", p => p.X < -0.2f).X < 0);
    }
}
