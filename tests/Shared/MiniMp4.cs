using System.Buffers.Binary;
using System.Text;

namespace Sparrowcap.Testing;

/// <summary>
/// The smallest MP4 file the app takes for a whole movie, made without an encoder: a file type box, an index with one
/// video track of the given number of images, and the content as its data. For tests whose encoder is a stand-in.
/// </summary>
internal static class MiniMp4
{
    public static byte[] Bytes(int images, string content)
    {
        byte[] stsz = [.. new byte[4], .. BigEndian(0), .. BigEndian((uint)images)];
        byte[] hdlr = [.. new byte[8], .. "vide"u8, .. new byte[12]];
        byte[] trak = Box("trak", Box("mdia", [.. Box("hdlr", hdlr), .. Box("minf", Box("stbl", Box("stsz", stsz)))]));
        return [.. Box("ftyp", [.. "isom"u8, .. new byte[4]]), .. Box("mdat", Encoding.UTF8.GetBytes(content)), .. Box("moov", trak)];
    }

    /// <summary>The content a file made by <see cref="Bytes"/> carries.</summary>
    public static string Content(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        int ftyp = BinaryPrimitives.ReadInt32BigEndian(file);
        int mdat = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(ftyp));
        return Encoding.UTF8.GetString(file, ftyp + 8, mdat - 8);
    }

    private static byte[] Box(string type, byte[] content) => [.. BigEndian((uint)(content.Length + 8)), .. Encoding.ASCII.GetBytes(type), .. content];

    private static byte[] BigEndian(uint value)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(bytes, value);
        return bytes;
    }
}
