namespace Sparrowcap.LiveLink.Packets;

/// <summary>Which tracking scene sends.</summary>
public enum LinkedScene : byte
{
    Camera = 1,
    Face = 2,
}

/// <summary>What the hello packet tells once a second.</summary>
public sealed record HelloSample(LinkedScene Scene, int ControlPort, FrameRate Rate, string AppVersion, string? TakeName, IReadOnlyList<string> BlendShapeNames);

/// <summary>
/// The hello packet: after the header, the scene (1 camera, 2 face), a reserved byte, the control port (0 when the
/// app does not listen), the frame rate, then the app's version, the conventions of the data, the take's name
/// (empty while not recording) and the names of the face's expression coefficients, in the order face frames carry
/// them.
/// </summary>
public static class HelloPacket
{
    /// <summary>
    /// How to read the numbers of every packet, as key=value pairs separated by ";" (the same conventions as the
    /// recordings).
    /// </summary>
    public const string Conventions =
        "space=left-handed;right=+X;up=+Y;forward=+Z;units=m;"
        + "rotation=euler-degrees,z-then-x-then-y,fixed-axes;"
        + "projection=opengl,view-looks-down-z,row-major;"
        + "face-space=x-right,y-up,z-out;time=device-monotonic-seconds";

    private const int MaxVersionBytes = 40;
    private const int MaxNameBytes = 40;

    public static int Write(Span<byte> buffer, PacketHeader header, HelloSample hello)
    {
        var writer = new PacketWriter(buffer);
        (header with { Kind = PacketKind.Hello }).WriteTo(ref writer);
        writer.U8((byte)hello.Scene);
        writer.U8(0);
        writer.U16((ushort)hello.ControlPort);
        writer.U32(hello.Rate.Numerator);
        writer.U32(hello.Rate.Denominator);
        writer.ShortText(hello.AppVersion, MaxVersionBytes);
        writer.LongText(Conventions, Conventions.Length);
        writer.ShortText(hello.TakeName ?? "", TakeFlags.MaxNameBytes);
        writer.U8((byte)hello.BlendShapeNames.Count);
        foreach (string name in hello.BlendShapeNames)
        {
            writer.ShortText(name, MaxNameBytes);
        }
        return writer.Length;
    }
}
