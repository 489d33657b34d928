using System.Buffers.Binary;

namespace Sparrowcap.LiveLink.Packets;

/// <summary>
/// The 24 bytes every live-link datagram starts with, little-endian: the magic "SPLL", the format version, the
/// packet kind, flags, the sender's sequence number, the sender's monotonic time in seconds and its frame number.
/// </summary>
public readonly record struct PacketHeader(PacketKind Kind, PacketFlags Flags, uint Sequence, double Time, uint Frame)
{
    public const int Size = 24;

    /// <summary>The format version this app writes and reads.</summary>
    public const byte Version = 1;

    /// <summary>No datagram is longer, so none is ever split by the network on its way.</summary>
    public const int MaxDatagram = 1200;

    /// <summary>"SPLL" as the first four bytes.</summary>
    public static ReadOnlySpan<byte> Magic => "SPLL"u8;

    public void WriteTo(ref PacketWriter writer)
    {
        writer.Bytes(Magic);
        writer.U8(Version);
        writer.U8((byte)Kind);
        writer.U16((ushort)Flags);
        writer.U32(Sequence);
        writer.F64(Time);
        writer.U32(Frame);
    }

    /// <summary>The header of <paramref name="datagram"/>, or null when it has no valid one (short, wrong magic or version, a time that is no number).</summary>
    public static PacketHeader? Read(ReadOnlySpan<byte> datagram)
    {
        if (datagram.Length < Size || !datagram[..4].SequenceEqual(Magic) || datagram[4] != Version)
        {
            return null;
        }
        double time = BinaryPrimitives.ReadDoubleLittleEndian(datagram[12..]);
        if (!double.IsFinite(time))
        {
            return null;
        }
        return new PacketHeader(
            (PacketKind)datagram[5],
            (PacketFlags)BinaryPrimitives.ReadUInt16LittleEndian(datagram[6..]),
            BinaryPrimitives.ReadUInt32LittleEndian(datagram[8..]),
            time,
            BinaryPrimitives.ReadUInt32LittleEndian(datagram[20..]));
    }
}
