using System.Buffers.Binary;
using System.Text;

namespace Sparrowcap.Platform.Media;

/// <summary>What the container of a movie file says about it: whether it is whole, and how many images its video track holds.</summary>
/// <param name="Problem">Why the file is not a whole movie; null when it is.</param>
/// <param name="Images">The video track's images (samples), when the file is whole.</param>
public sealed record MovieContainer(string? Problem, int? Images)
{
    public bool IsWhole => Problem is null;
}

/// <summary>
/// Reads the box structure of an MP4 file without decoding anything: the top-level boxes must tile the file exactly,
/// and the index ("moov", which the encoder writes only when it closes the movie) must be there with a video track.
/// A movie whose encoder was killed, a copy cut short or an empty file is not whole. The image count is the video
/// track's sample count (its "stsz" box).
/// </summary>
public static class Mp4Container
{
    // The index of a long movie is a few megabytes; anything far larger is not an index this app wrote.
    private const long MaxIndexBytes = 256L << 20;

    public static MovieContainer Read(string path)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
            return Read(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new MovieContainer("cannot be read: " + e.Message, null);
        }
    }

    public static MovieContainer Read(Stream file)
    {
        long length = file.Length;
        if (length == 0)
        {
            return new MovieContainer("the file is empty", null);
        }
        long at = 0;
        bool typed = false;
        byte[]? index = null;
        Span<byte> header = stackalloc byte[16];
        while (at < length)
        {
            if (Box(file, at, length, header) is not (var size, var type, var headerSize))
            {
                return new MovieContainer($"the container breaks off at byte {at} of {length} (the movie was not closed)", null);
            }
            typed |= type == "ftyp";
            if (type == "moov")
            {
                if (size - headerSize > MaxIndexBytes)
                {
                    return new MovieContainer("its index is too large to be a movie's", null);
                }
                index = new byte[size - headerSize];
                file.Position = at + headerSize;
                file.ReadExactly(index);
            }
            at += size;
        }
        if (!typed)
        {
            return new MovieContainer("not an MP4 movie (no file type box)", null);
        }
        if (index is null)
        {
            return new MovieContainer("the movie has no index (its encoder did not close it)", null);
        }
        return VideoImages(index) is { } images
            ? new MovieContainer(null, images)
            : new MovieContainer("the movie's index holds no video track", null);
    }

    // The box at the offset: its whole size, type and header size; null when it does not fit in the file.
    private static (long Size, string Type, int HeaderSize)? Box(Stream file, long at, long length, Span<byte> header)
    {
        if (length - at < 8)
        {
            return null;
        }
        file.Position = at;
        int read = file.ReadAtLeast(header[..(int)System.Math.Min(16, length - at)], 8, throwOnEndOfStream: false);
        if (read < 8)
        {
            return null;
        }
        long size = BinaryPrimitives.ReadUInt32BigEndian(header);
        string type = Encoding.ASCII.GetString(header[4..8]);
        int headerSize = 8;
        if (size == 1)
        {
            if (read < 16)
            {
                return null;
            }
            size = (long)System.Math.Min(BinaryPrimitives.ReadUInt64BigEndian(header[8..]), long.MaxValue);
            headerSize = 16;
        }
        else if (size == 0)
        {
            size = length - at;
        }
        return size < headerSize || size > length - at ? null : (size, type, headerSize);
    }

    // The sample count of the first track whose handler is "vide".
    private static int? VideoImages(ReadOnlySpan<byte> moov)
    {
        foreach (var (type, trak) in Children(moov))
        {
            if (type == "trak" && Child(trak, "mdia") is { } mdia
                && Child(mdia, "hdlr") is { Length: >= 12 } hdlr && Encoding.ASCII.GetString(hdlr, 8, 4) == "vide"
                && Child(mdia, "minf") is { } minf && Child(minf, "stbl") is { } stbl
                && Child(stbl, "stsz") is { Length: >= 12 } stsz)
            {
                uint count = BinaryPrimitives.ReadUInt32BigEndian(stsz.AsSpan(8, 4));
                return count > int.MaxValue ? null : (int)count;
            }
        }
        return null;
    }

    private static byte[]? Child(ReadOnlySpan<byte> parent, string wanted) =>
        Children(parent).Find(c => c.Type == wanted).Content;

    // The boxes directly inside a box's content; a box that does not fit ends the list.
    private static List<(string Type, byte[] Content)> Children(ReadOnlySpan<byte> content)
    {
        var children = new List<(string, byte[])>();
        int at = 0;
        while (content.Length - at >= 8)
        {
            long size = BinaryPrimitives.ReadUInt32BigEndian(content[at..]);
            string type = Encoding.ASCII.GetString(content[(at + 4)..(at + 8)]);
            int headerSize = 8;
            if (size == 1 && content.Length - at >= 16)
            {
                size = (long)System.Math.Min(BinaryPrimitives.ReadUInt64BigEndian(content[(at + 8)..]), int.MaxValue);
                headerSize = 16;
            }
            else if (size == 0)
            {
                size = content.Length - at;
            }
            if (size < headerSize || size > content.Length - at)
            {
                break;
            }
            children.Add((type, content[(at + headerSize)..(at + (int)size)].ToArray()));
            at += (int)size;
        }
        return children;
    }
}
