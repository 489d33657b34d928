using System.Numerics;

namespace Sparrowcap.LiveLink.Packets;

/// <summary>
/// The face mesh's vertices (face space), split over as many datagrams as they need: after the header, the face
/// update they belong to, the part's index and the number of parts, the mesh's vertex count, the index of the part's
/// first vertex, the part's vertex count, two reserved bytes, and the part's vertices.
/// </summary>
public static class FaceMeshPartPacket
{
    public const int FixedSize = 44;

    /// <summary>Vertices of one part: as many as fit in a datagram.</summary>
    public const int VerticesPerPart = (PacketHeader.MaxDatagram - FixedSize) / 12;

    public static int PartCount(int vertexCount) => Math.Max(1, (vertexCount + VerticesPerPart - 1) / VerticesPerPart);

    /// <summary>Writes part <paramref name="part"/> of <paramref name="vertices"/>.</summary>
    public static int Write(Span<byte> buffer, PacketHeader header, uint faceUpdate, IReadOnlyList<Vector3> vertices, int part)
    {
        int first = part * VerticesPerPart;
        int count = Math.Clamp(vertices.Count - first, 0, VerticesPerPart);
        var writer = new PacketWriter(buffer);
        (header with { Kind = PacketKind.FaceMeshPart }).WriteTo(ref writer);
        writer.U32(faceUpdate);
        writer.U16((ushort)part);
        writer.U16((ushort)PartCount(vertices.Count));
        writer.U32((uint)vertices.Count);
        writer.U32((uint)first);
        writer.U16((ushort)count);
        writer.U16(0);
        for (int i = first; i < first + count; i++)
        {
            writer.Vector(vertices[i]);
        }
        return writer.Length;
    }
}

/// <summary>The reference markers' world positions: after the header, their count, three reserved bytes, and the positions (marker 1 first).</summary>
public static class MarkersPacket
{
    public const int FixedSize = 28;

    /// <summary>Markers one datagram can hold (the app places far fewer).</summary>
    public const int MaxMarkers = (PacketHeader.MaxDatagram - FixedSize) / 12;

    public static int Write(Span<byte> buffer, PacketHeader header, IReadOnlyList<Vector3> markers)
    {
        int count = Math.Min(markers.Count, MaxMarkers);
        var writer = new PacketWriter(buffer);
        (header with { Kind = PacketKind.Markers }).WriteTo(ref writer);
        writer.U8((byte)count);
        writer.U8(0);
        writer.U16(0);
        for (int i = 0; i < count; i++)
        {
            writer.Vector(markers[i]);
        }
        return writer.Length;
    }
}
