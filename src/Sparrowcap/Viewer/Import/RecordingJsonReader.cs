using System.Numerics;
using System.Text;
using System.Text.Json;
using Sparrowcap.Platform.Json;
using Sparrowcap.Recording.Data;

namespace Sparrowcap.Viewer.Import;

/// <summary>
/// Parses the viewer's three kinds of stream straight from a file's UTF-8 bytes into their containers, one forward
/// walk with no intermediate text. It accepts what the serialiser of the records accepts: members in any order,
/// unknown members skipped, each vector with all of its members exactly once; anything else — above all a stream
/// whose closing "]}" was never written — fails with a <see cref="JsonFormatException"/>. Safe to run on any thread.
/// </summary>
public static class RecordingJsonReader
{
    private static readonly byte[] m_ByteOrderMark = [0xEF, 0xBB, 0xBF];

    public static CameraPoseContainer ReadCameraPoses(ReadOnlySpan<byte> utf8)
    {
        var container = new CameraPoseContainer();
        Read(utf8, "cameraPoseList"u8, nameof(CameraPoseContainer), (ref Utf8JsonReader reader) => ReadList(ref reader, container.cameraPoseList, ReadPose));
        return container;
    }

    public static MeshDataContainer ReadMeshData(ReadOnlySpan<byte> utf8)
    {
        var container = new MeshDataContainer();
        Read(utf8, "meshDataList"u8, nameof(MeshDataContainer), (ref Utf8JsonReader reader) => ReadList(ref reader, container.meshDataList, ReadMesh));
        return container;
    }

    public static BlendShapeContainter ReadBlendShapes(ReadOnlySpan<byte> utf8)
    {
        var container = new BlendShapeContainter();
        var names = new ShapeKeyNames();
        Read(utf8, "blendShapeData"u8, nameof(BlendShapeContainter), (ref Utf8JsonReader reader) =>
            ReadList(ref reader, container.blendShapeData, (ref Utf8JsonReader r) => ReadBlendShapeFrame(ref r, names)));
        return container;
    }

    private delegate void MemberReader(ref Utf8JsonReader reader);

    private delegate T ElementReader<out T>(ref Utf8JsonReader reader);

    /// <summary>One document: an object whose member <paramref name="key"/> is read by <paramref name="readKey"/>.</summary>
    private static void Read(ReadOnlySpan<byte> utf8, ReadOnlySpan<byte> key, string container, MemberReader readKey)
    {
        if (utf8.StartsWith(m_ByteOrderMark))
        {
            utf8 = utf8[m_ByteOrderMark.Length..];
        }
        var reader = new Utf8JsonReader(utf8, isFinalBlock: true, state: default);
        try
        {
            Next(ref reader);
            Expect(ref reader, JsonTokenType.StartObject, container);
            while (NextMember(ref reader))
            {
                if (NameIs(ref reader, key))
                {
                    Next(ref reader);
                    readKey(ref reader);
                }
                else
                {
                    Skip(ref reader);
                }
            }
            if (reader.Read())
            {
                throw new JsonException($"Text follows the end of the {container} document.");
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            throw new JsonFormatException($"Not a well-formed {container} document: {e.Message}", e);
        }
    }

    private static void ReadList<T>(ref Utf8JsonReader reader, List<T> list, ElementReader<T> readElement)
    {
        Expect(ref reader, JsonTokenType.StartArray, "list");
        while (true)
        {
            Next(ref reader);
            if (reader.TokenType == JsonTokenType.EndArray)
            {
                return;
            }
            list.Add(readElement(ref reader));
        }
    }

    private static PoseData ReadPose(ref Utf8JsonReader reader)
    {
        var pose = new PoseData();
        Expect(ref reader, JsonTokenType.StartObject, nameof(PoseData));
        while (NextMember(ref reader))
        {
            if (NameIs(ref reader, "pos"u8))
            {
                Next(ref reader);
                pose.pos = ReadVector3(ref reader);
            }
            else if (NameIs(ref reader, "rot"u8))
            {
                Next(ref reader);
                pose.rot = ReadVector3(ref reader);
            }
            else if (NameIs(ref reader, "frame"u8))
            {
                Next(ref reader);
                pose.frame = reader.GetInt32();
            }
            else
            {
                Skip(ref reader);
            }
        }
        return pose;
    }

    private static MeshData ReadMesh(ref Utf8JsonReader reader)
    {
        var mesh = new MeshData();
        Expect(ref reader, JsonTokenType.StartObject, nameof(MeshData));
        while (NextMember(ref reader))
        {
            if (NameIs(ref reader, "pos"u8))
            {
                Next(ref reader);
                ReadList(ref reader, mesh.pos, ReadVector3);
            }
            else if (NameIs(ref reader, "frame"u8))
            {
                Next(ref reader);
                mesh.frame = reader.GetInt32();
            }
            else
            {
                Skip(ref reader);
            }
        }
        return mesh;
    }

    private static BlendShapeData ReadBlendShapeFrame(ref Utf8JsonReader reader, ShapeKeyNames names)
    {
        var frame = new BlendShapeData();
        Expect(ref reader, JsonTokenType.StartObject, nameof(BlendShapeData));
        while (NextMember(ref reader))
        {
            if (NameIs(ref reader, "blendShapes"u8))
            {
                Next(ref reader);
                ReadList(ref reader, frame.blendShapes, (ref Utf8JsonReader r) => ReadBlendShape(ref r, names));
            }
            else if (NameIs(ref reader, "frame"u8))
            {
                Next(ref reader);
                frame.frame = reader.GetInt32();
            }
            else
            {
                Skip(ref reader);
            }
        }
        return frame;
    }

    private static BlendShape ReadBlendShape(ref Utf8JsonReader reader, ShapeKeyNames names)
    {
        var shape = new BlendShape();
        Expect(ref reader, JsonTokenType.StartObject, nameof(BlendShape));
        while (NextMember(ref reader))
        {
            if (NameIs(ref reader, "value"u8))
            {
                Next(ref reader);
                shape.value = reader.GetSingle();
            }
            else if (NameIs(ref reader, "shapeKey"u8))
            {
                Next(ref reader);
                shape.shapeKey = names.Get(ref reader);
            }
            else
            {
                Skip(ref reader);
            }
        }
        return shape;
    }

    /// <summary>{"x":…,"y":…,"z":…}: each member exactly once, in any order, nothing else.</summary>
    private static Vector3 ReadVector3(ref Utf8JsonReader reader)
    {
        Expect(ref reader, JsonTokenType.StartObject, "3-vector");
        Vector3 v = default;
        int seen = 0;
        while (NextMember(ref reader))
        {
            int axis = AxisOf(ref reader);
            int bit = 1 << axis;
            if (axis < 0 || (seen & bit) != 0)
            {
                throw new JsonException($"A 3-vector has an unexpected or repeated member \"{reader.GetString()}\".");
            }
            seen |= bit;
            Next(ref reader);
            v[axis] = reader.GetSingle();
        }
        if (seen != 0b111)
        {
            throw new JsonException("A 3-vector needs all of its members x, y, z.");
        }
        return v;
    }

    /// <summary>0, 1, 2 for the member names "x", "y", "z"; −1 for any other.</summary>
    private static int AxisOf(ref Utf8JsonReader reader)
    {
        if (!reader.ValueIsEscaped && reader.ValueSpan.Length == 1)
        {
            int axis = reader.ValueSpan[0] - (byte)'x';
            return axis is >= 0 and <= 2 ? axis : -1;
        }
        for (int axis = 0; axis < 3; axis++)
        {
            if (reader.ValueTextEquals([(byte)('x' + axis)]))
            {
                return axis;
            }
        }
        return -1;
    }

    private static bool NameIs(ref Utf8JsonReader reader, ReadOnlySpan<byte> name) =>
        reader.ValueIsEscaped ? reader.ValueTextEquals(name) : reader.ValueSpan.SequenceEqual(name);

    /// <summary>Moves to the next member's name; false at the end of the object.</summary>
    private static bool NextMember(ref Utf8JsonReader reader)
    {
        Next(ref reader);
        return reader.TokenType == JsonTokenType.PropertyName;
    }

    private static void Next(ref Utf8JsonReader reader)
    {
        if (!reader.Read())
        {
            throw new JsonException("The text ends before the document is complete.");
        }
    }

    /// <summary>Skips the value of the member whose name the reader stands on.</summary>
    private static void Skip(ref Utf8JsonReader reader)
    {
        Next(ref reader);
        reader.Skip();
    }

    private static void Expect(ref Utf8JsonReader reader, JsonTokenType type, string what)
    {
        if (reader.TokenType != type)
        {
            throw new JsonException($"A {what} must start with {type}, not {reader.TokenType}.");
        }
    }

    /// <summary>
    /// The shape key names of one file: every frame repeats the same few dozen names in the same order, so each is
    /// made into a string once and found again by its bytes, trying first the name that followed the previous one.
    /// </summary>
    private sealed class ShapeKeyNames
    {
        private readonly List<(byte[] Utf8, string Text)> known = [];
        private int next;

        public string Get(ref Utf8JsonReader reader)
        {
            if (reader.TokenType != JsonTokenType.String)
            {
                throw new JsonException($"A shape key must be a string, not {reader.TokenType}.");
            }
            if (reader.ValueIsEscaped)
            {
                return reader.GetString()!;
            }
            var bytes = reader.ValueSpan;
            for (int tried = 0; tried < known.Count; tried++)
            {
                int i = (next + tried) % known.Count;
                if (bytes.SequenceEqual(known[i].Utf8))
                {
                    next = (i + 1) % known.Count;
                    return known[i].Text;
                }
            }
            string text = Encoding.UTF8.GetString(bytes);
            known.Add((bytes.ToArray(), text));
            next = 0;
            return text;
        }
    }
}
