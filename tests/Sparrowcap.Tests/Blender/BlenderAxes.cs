using System.Text.Json;

namespace Sparrowcap.Tests.Blender;

/// <summary>Recorded values as Blender should hold them: a recorded (x, y, z) is Blender's (x, z, y).</summary>
internal static class BlenderAxes
{
    public static double[] Position(JsonElement v) => [v.GetProperty("x").GetDouble(), v.GetProperty("z").GetDouble(), v.GetProperty("y").GetDouble()];

    public static double[] Numbers(JsonElement array) => [.. array.EnumerateArray().Select(e => e.GetDouble())];

    public static void Near(double[] expected, double[] actual, double tolerance, string what)
    {
        Assert.True(expected.Length == actual.Length, $"{what}: {actual.Length} values where {expected.Length} were expected");
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.True(Math.Abs(expected[i] - actual[i]) <= tolerance, $"{what}[{i}]: {actual[i]} where {expected[i]} was expected");
        }
    }

    /// <summary>The keyframes of one channel of an object in the probe's facts.</summary>
    public static (double[] Frames, double[] Values) Curve(JsonElement facts, string obj, string channel)
    {
        var curve = facts.GetProperty("objects").GetProperty(obj).GetProperty("curves").GetProperty(channel);
        return (Numbers(curve.GetProperty("frames")), Numbers(curve.GetProperty("values")));
    }
}
