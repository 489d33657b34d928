using System.Numerics;
namespace Sparrowcap.Platform.Tests.Engine;

/// <summary>A pose given as position and Euler angles reads back exactly as given while the object stays put.</summary>
public sealed class TransformGivenPoseTests
{
    private readonly EngineFixture fixture = new();

    public static TheoryData<float, float, float> Angles => new()
    {
        // Euler angles as a recording holds them: near the wrap, at odd values, all three turned.
        { 359.99998f, 0.00001f, 359.9999f },
        { 12.345678f, 271.23456f, 3.1415927f },
        { 0f, 0f, 0f },
        { 45.000004f, 179.99998f, 90.00001f },
    };

    [Theory]
    [MemberData(nameof(Angles))]
    public void Given_angles_read_back_bit_for_bit_until_the_object_moves(float x, float y, float z)
    {
        var parent = fixture.Scene.CreateObject("Origin");
        var obj = parent.CreateChild("Camera");
        var position = new Vector3(0.123456789f, 1.45f, -0.35000002f);
        var angles = new Vector3(x, y, z);

        obj.Transform.SetPositionAndEulerAngles(position, angles);

        Assert.Equal((position, angles), (obj.Transform.Position, obj.Transform.EulerAngles));
        obj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        Assert.NotEqual(angles, obj.Transform.EulerAngles);
    }

    [Fact]
    public void Angles_that_do_not_read_back_as_themselves_are_read_back_as_usual()
    {
        var obj = fixture.Scene.CreateObject("Camera");

        obj.Transform.SetPositionAndEulerAngles(Vector3.Zero, new Vector3(0f, 370f, 0f));

        Assert.Equal(10f, obj.Transform.EulerAngles.Y, 3);
    }
}
