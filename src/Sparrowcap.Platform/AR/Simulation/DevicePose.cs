using System.Numerics;

namespace Sparrowcap.Platform.AR.Simulation;

/// <summary>
/// Where the handheld device is in the room and how it is turned: yaw about the vertical, pitch about the device's
/// right axis (positive tilts the view down), roll about its view axis; angles in degrees.
/// </summary>
public readonly record struct DevicePose(Vector3 Position, float Yaw, float Pitch, float Roll)
{
    public Quaternion Orientation => Engine.Math.Rotation.FromEuler(Pitch, Yaw, Roll);

    /// <summary>A direction given in the device's heading frame (x right, y up, z forward, level), in room space.</summary>
    public Vector3 FromHeading(Vector3 local) => Vector3.Transform(local, Engine.Math.Rotation.FromEuler(0f, Yaw, 0f));

    public static DevicePose operator +(DevicePose a, DevicePose b) =>
        new(a.Position + b.Position, a.Yaw + b.Yaw, a.Pitch + b.Pitch, a.Roll + b.Roll);

    public static DevicePose operator -(DevicePose a, DevicePose b) =>
        new(a.Position - b.Position, a.Yaw - b.Yaw, a.Pitch - b.Pitch, a.Roll - b.Roll);

    public static DevicePose operator *(DevicePose a, float f) => new(a.Position * f, a.Yaw * f, a.Pitch * f, a.Roll * f);

    public static DevicePose Lerp(DevicePose a, DevicePose b, float t) => a + (b - a) * t;
}

/// <summary>One timed pose of a device path: seconds from the path's start and the offset from where the device was then.</summary>
public readonly record struct TimedDevicePose(float Time, DevicePose Offset);
