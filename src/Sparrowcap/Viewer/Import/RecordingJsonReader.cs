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
        var readMesh = MeshReader();
        Read(utf8, "meshDataList"u8, nameof(MeshDataContainer), (ref Utf8JsonReader reader) => ReadList(ref reader, container.meshDataList, readMesh));
        return container;
    }

    public static BlendShapeContainter ReadBlendShapes(ReadOnlySpan<byte> utf8)
    {
        var container = new BlendShapeContainter();
        var readFrame = BlendShapeFrameReader(new ShapeKeyNames());
        Read(utf8, "blendShapeData"u8, nameof(BlendShapeContainter), (ref Utf8JsonReader reader) => ReadList(ref reader, container.blendShapeData, readFrame));
        return container;
    }

    private delegate void MemberReader(ref Utf8JsonReader reader);

    private delegate T ElementReader<out T>(ref Utf8JsonReader reader);

    /// <summary>Reads the member whose name the reader stands on into the record; false for a member it does not know.</summary>
    private delegate bool MemberReader<in T>(ref Utf8JsonReader reader, T record);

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
                if (Value(ref reader, key))
                {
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

    /// <summary>One record: an object whose members <paramref name="member"/> reads; the others are skipped.</summary>
    private static T ReadRecord<T>(ref Utf8JsonReader reader, T record, MemberReader<T> member)
    {
        Expect(ref reader, JsonTokenType.StartObject, typeof(T).Name);
        while (NextMember(ref reader))
        {
            if (!member(ref reader, record))
            {
                Skip(ref reader);
            }
        }
        return record;
    }

    private static PoseData ReadPose(ref Utf8JsonReader reader) => ReadRecord(ref reader, new PoseData(), static (ref Utf8JsonReader r, PoseData pose) =>
    {
        if (Value(ref r, "pos"u8))
        {
            pose.pos = ReadVector3(ref r);
        }
        else if (Value(ref r, "rot"u8))
        {
            pose.rot = ReadVector3(ref r);
        }
        else if (Value(ref r, "frame"u8))
        {
            pose.frame = r.GetInt32();
        }
        else
        {
            return false;
        }
        return true;
    });

    /// <summary>The reader of one face mesh file's records; each record's list starts as long as the one before.</summary>
    private static ElementReader<MeshData> MeshReader()
    {
        int vertices = 0;
        MemberReader<MeshData> member = (ref Utf8JsonReader r, MeshData mesh) =>
        {
            if (Value(ref r, "pos"u8))
            {
                mesh.pos.Capacity = vertices;
                ReadList(ref r, mesh.pos, ReadVector3);
                vertices = mesh.pos.Count;
            }
            else if (Value(ref r, "frame"u8))
            {
                mesh.frame = r.GetInt32();
            }
            else
            {
                return false;
            }
            return true;
        };
        return (ref Utf8JsonReader r) => ReadRecord(ref r, new MeshData(), member);
    }

    /// <summary>The readers of one blend shape file's frames, sharing its shape key names.</summary>
    private static ElementReader<BlendShapeData> BlendShapeFrameReader(ShapeKeyNames names)
    {
        MemberReader<BlendShape> shapeMember = (ref Utf8JsonReader r, BlendShape shape) =>
        {
            if (Value(ref r, "value"u8))
            {
                shape.value = ReadFloat(ref r);
            }
            else if (Value(ref r, "shapeKey"u8))
            {
                shape.shapeKey = names.Get(ref r);
            }
            else
            {
                return false;
            }
            return true;
        };
        ElementReader<BlendShape> readShape = (ref Utf8JsonReader r) => ReadRecord(ref r, new BlendShape(), shapeMember);
        MemberReader<BlendShapeData> frameMember = (ref Utf8JsonReader r, BlendShapeData frame) =>
        {
            if (Value(ref r, "blendShapes"u8))
            {
                ReadList(ref r, frame.blendShapes, readShape);
            }
            else if (Value(ref r, "frame"u8))
            {
                frame.frame = r.GetInt32();
            }
            else
            {
                return false;
            }
            return true;
        };
        return (ref Utf8JsonReader r) => ReadRecord(ref r, new BlendShapeData(), frameMember);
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
            v[axis] = ReadFloat(ref reader);
        }
        if (seen != 0b111)
        {
            throw new JsonException("A 3-vector needs all of its members x, y, z.");
        }
        return v;
    }

    /// <summary>A number as a float: the exact quick way for the recorders' short decimals, else the reader's own.</summary>
    private static float ReadFloat(ref Utf8JsonReader reader) =>
        reader.TokenType == JsonTokenType.Number && DecimalFloat.TryParse(reader.ValueSpan, out float value) ? value : reader.GetSingle();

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

    /// <summary>When the reader stands on the member <paramref name="name"/>, moves to its value.</summary>
    private static bool Value(ref Utf8JsonReader reader, ReadOnlySpan<byte> name)
    {
        if (!NameIs(ref reader, name))
        {
            return false;
        }
        Next(ref reader);
        return true;
    }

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
