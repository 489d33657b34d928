using System.Numerics;
using Sparrowcap.Platform.Engine.Math;

namespace Sparrowcap.LiveLink.Packets;

/// <summary>A frame rate as a fraction (30/1, 30000/1001); 0/1 when the display paces the frames.</summary>
public readonly record struct FrameRate(uint Numerator, uint Denominator)
{
    public static FrameRate Whole(int perSecond) => new((uint)Math.Max(perSecond, 0), 1);
}

/// <summary>What one frame of the camera scene sends: the AR camera's pose (as the "cam" stream records it), projection and the screen.</summary>
public readonly record struct CameraFrameSample(int RecordedFrame, FrameRate Rate, Vector3 Position, Vector3 Rotation, Matrix4 Projection, int ScreenWidth, int ScreenHeight);

/// <summary>
/// The camera frame: after the header, the recorded frame number (0 when the frame is not recorded), the frame rate,
/// position (metres), rotation (Euler degrees), the projection matrix row by row, the screen's width and height in
/// pixels, and the take's name when the flags say it follows.
/// </summary>
public static class CameraFramePacket
{
    /// <summary>Without a take name.</summary>
    public const int Size = 132;

    public static int Write(Span<byte> buffer, PacketHeader header, in CameraFrameSample sample, string? takeName)
    {
        var writer = new PacketWriter(buffer);
        (header with { Kind = PacketKind.CameraFrame, Flags = TakeFlags.With(header.Flags, takeName) }).WriteTo(ref writer);
        writer.I32(sample.RecordedFrame);
        writer.U32(sample.Rate.Numerator);
        writer.U32(sample.Rate.Denominator);
        writer.Vector(sample.Position);
        writer.Vector(sample.Rotation);
        writer.Matrix(sample.Projection);
        writer.U32((uint)sample.ScreenWidth);
        writer.U32((uint)sample.ScreenHeight);
        TakeFlags.WriteName(ref writer, takeName);
        return writer.Length;
    }
}

/// <summary>What one frame of the face scene sends: the face's pose and, when the face reports them, its 52 expression coefficients.</summary>
public readonly record struct FaceFrameSample(int RecordedFrame, FrameRate Rate, uint FaceUpdate, bool Tracked, Vector3 Position, Vector3 Rotation);

/// <summary>
/// The face frame: after the header, the recorded frame number, the frame rate, the number of the face's latest
/// update (0 before the first), the face's state (1: tracked, 2: coefficients follow), the number of coefficients,
/// two reserved bytes, the face's position and rotation, the coefficients in the hello packet's name order, and the
/// take's name when the flags say it follows.
/// </summary>
public static class FaceFramePacket
{
    /// <summary>Without coefficients and take name.</summary>
    public const int Size = 68;

    public const byte Tracked = 1;
    public const byte HasCoefficients = 2;

    public static int Write(Span<byte> buffer, PacketHeader header, in FaceFrameSample sample, ReadOnlySpan<float> coefficients, string? takeName)
    {
        var writer = new PacketWriter(buffer);
        (header with { Kind = PacketKind.FaceFrame, Flags = TakeFlags.With(header.Flags, takeName) }).WriteTo(ref writer);
        writer.I32(sample.RecordedFrame);
        writer.U32(sample.Rate.Numerator);
        writer.U32(sample.Rate.Denominator);
        writer.U32(sample.FaceUpdate);
        writer.U8((byte)((sample.Tracked ? Tracked : 0) | (coefficients.Length > 0 ? HasCoefficients : 0)));
        writer.U8((byte)coefficients.Length);
        writer.U16(0);
        writer.Vector(sample.Position);
        writer.Vector(sample.Rotation);
        foreach (float c in coefficients)
        {
            writer.F32(c);
        }
        TakeFlags.WriteName(ref writer, takeName);
        return writer.Length;
    }
}

/// <summary>The take name that frame packets carry while recording.</summary>
internal static class TakeFlags
{
    /// <summary>A take name is cut (before a whole character) to this many UTF-8 bytes.</summary>
    public const int MaxNameBytes = 120;

    public static PacketFlags With(PacketFlags flags, string? takeName) =>
        takeName is null ? flags & ~PacketFlags.TakeNameFollows : flags | PacketFlags.TakeNameFollows;

    public static void WriteName(ref PacketWriter writer, string? takeName)
    {
        if (takeName is not null)
        {
            writer.ShortText(takeName, MaxNameBytes);
        }
    }
}
