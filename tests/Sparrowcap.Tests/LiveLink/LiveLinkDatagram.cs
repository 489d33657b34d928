/*
 * Decodes live-link packets from fixed little-endian offsets, so that tests can check what the app
 * sent without using the app's own code. The first 24 bytes are a header shared by the packet
 * kinds; from offset 24 the same bytes mean different things, so a caller checks Kind before it
 * reads a kind's properties. Values are decoded anew on each access, and a packet too short for a
 * field makes the read throw. Command goes the other way and builds the packet that a test sends
 * to the app.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Sparrowcap.Tests.LiveLink;

/// <summary>
/// One live-link datagram read the way README's packet tables lay it out, independently of the app's writers: the
/// header, and the fields of the camera, face, face mesh, markers, hello and reply packets.
/// </summary>
internal sealed class LiveLinkDatagram(byte[] bytes)
{
    public byte[] Bytes { get; } = bytes;

    public int Length => Bytes.Length;

    /// <summary>
    /// The length test comes first, so a short packet gives false here instead of an index error.
    /// </summary>
    public bool HasMagic => Bytes.Length >= 24 && Bytes[0] == (byte)'S' && Bytes[1] == (byte)'P' && Bytes[2] == (byte)'L' && Bytes[3] == (byte)'L';

    public byte Version => Bytes[4];

    public byte Kind => Bytes[5];

    public ushort Flags => U16(6);

    public bool Recording => (Flags & 1) != 0;

    public uint Sequence => U32(8);

    public double Time => BinaryPrimitives.ReadDoubleLittleEndian(Bytes.AsSpan(12));

    public uint Frame => U32(20);

    // Camera (2) and face (3) frames.
    public int RecordedFrame => BinaryPrimitives.ReadInt32LittleEndian(Bytes.AsSpan(24));

    public (uint Numerator, uint Denominator) Rate => (U32(28), U32(32));

    public Vector3 CameraPosition => V3(36);

    public Vector3 CameraRotation => V3(48);

    /// <summary>
    /// Sixteen floats stored row by row: row 1, column 2 is at 60 + 6 * 4 = 84, and the last one
    /// ends at 124, where Screen begins.
    /// </summary>
    public float Projection(int row, int column) => F32(60 + (row * 4 + column) * 4);

    public (uint Width, uint Height) Screen => (U32(124), U32(128));

    public uint FaceUpdate => U32(36);

    public bool FaceTracked => (Bytes[40] & 1) != 0;

    public int CoefficientCount => Bytes[41];

    public Vector3 FacePosition => V3(44);

    public Vector3 FaceRotation => V3(56);

    /// <summary>
    /// The index follows the order of the names in the hello packet. With 52 coefficients the block
    /// runs from 68 to 276.
    /// </summary>
    public float Coefficient(int index) => F32(68 + index * 4);

    /// <summary>The take name after a frame packet's fixed part (camera 132 bytes, face 68 + 4 per coefficient), when the flags say it follows.</summary>
    public string? TakeName
    {
        get
        {
            // Bit 1 of the flags announces the name. Without it the packet may end at the fixed
            // part, and reading on would run past the array.
            if ((Flags & 2) == 0)
            {
                return null;
            }
            // One length byte, then that many UTF-8 bytes. A face packet with 52 coefficients has
            // the length byte at 276 and the text from 277.
            int at = Kind == 2 ? 132 : 68 + CoefficientCount * 4;
            return Encoding.UTF8.GetString(Bytes, at + 1, Bytes[at]);
        }
    }

    // Face mesh parts (4).
    public (uint Update, int Part, int Parts, int Vertices, int First, int Count) MeshPart => (U32(24), U16(28), U16(30), (int)U32(32), (int)U32(36), U16(40));

    /// <summary>
    /// The index counts within this part, not the whole mesh. At 12 bytes a vertex after 44 bytes,
    /// a packet of 1200 bytes has room for 96.
    /// </summary>
    public Vector3 MeshVertex(int i) => V3(44 + i * 12);

    // Markers (5).
    public int MarkerCount => Bytes[24];

    public Vector3 Marker(int i) => V3(28 + i * 12);

    // Hello (1).
    public (int Scene, int ControlPort, string Version, string Conventions, string Take, List<string> BlendShapes) Hello
    {
        get
        {
            // From here on the fields vary in length, so each start depends on the one before and
            // the reads must keep this order.
            int at = 36;
            string version = Short(ref at);
            // This text has a two-byte length, unlike the others, so it may be longer than 255
            // bytes.
            int conventionsLength = U16(at);
            string conventions = Encoding.UTF8.GetString(Bytes, at + 2, conventionsLength);
            at += 2 + conventionsLength;
            string take = Short(ref at);
            int names = Bytes[at++];
            var shapes = new List<string>();
            for (int i = 0; i < names; i++)
            {
                shapes.Add(Short(ref at));
            }
            // The walk must end exactly at the packet's end, so reading Hello is itself a check
            // that fails the test on leftover bytes.
            Assert.Equal(Length, at);
            return (Bytes[24], U16(26), version, conventions, take, shapes);
        }
    }

    // Replies (17).
    public (int Command, int Result, bool Recording, uint Request) Reply => (Bytes[24], Bytes[25], Bytes[26] == 1, U32(28));

    /// <summary>
    /// Reads a text with a one-byte length and moves the position past it: at 36 with length 5 it
    /// takes bytes 37 to 41 and leaves 42.
    /// </summary>
    private string Short(ref int at)
    {
        int length = Bytes[at];
        string text = Encoding.UTF8.GetString(Bytes, at + 1, length);
        at += 1 + length;
        return text;
    }

    private ushort U16(int at) => BinaryPrimitives.ReadUInt16LittleEndian(Bytes.AsSpan(at));

    private uint U32(int at) => BinaryPrimitives.ReadUInt32LittleEndian(Bytes.AsSpan(at));

    private float F32(int at) => BinaryPrimitives.ReadSingleLittleEndian(Bytes.AsSpan(at));

    private Vector3 V3(int at) => new(F32(at), F32(at + 4), F32(at + 8));

    /// <summary>A command for the app's control port: 32 bytes, kind 16.</summary>
    public static byte[] Command(byte command, uint request)
    {
        // A new array is zeroed, so the header fields not set below, such as sequence and time, go
        // out as zero. The request number sits at offset 28, where Reply reads it back.
        var bytes = new byte[32];
        "SPLL"u8.CopyTo(bytes);
        bytes[4] = 1;
        bytes[5] = 16;
        bytes[24] = command;
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(28), request);
        return bytes;
    }
}
