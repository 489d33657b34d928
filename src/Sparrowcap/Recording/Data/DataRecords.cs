using System.Numerics;
using Sparrowcap.Platform.Engine.Math;
using Sparrowcap.Platform.Json;

namespace Sparrowcap.Recording.Data;

// The records of the recorded streams. Field names and their order are the JSON member names and order; the records
// taken every frame also write that text themselves (IJsonWritable, implemented explicitly so that it is no member).

/// <summary>Where a tracked object is in one frame.</summary>
public sealed class PoseData : IJsonWritable
{
    /// <summary>World position, metres.</summary>
    public Vector3 pos;

    /// <summary>World rotation as Euler angles, degrees.</summary>
    public Vector3 rot;

    public int frame;

    int IJsonWritable.MaxJsonLength => VectorPairText.MaxLength;

    int IJsonWritable.WriteJson(Span<byte> destination) => VectorPairText.Write(destination, "{\"pos\":"u8, pos, ",\"rot\":"u8, rot, frame);
}

/// <summary>The face mesh vertices of one face update.</summary>
public sealed class MeshData
{
    public List<Vector3> pos = [];

    /// <summary>The face mesh recorder's own update count.</summary>
    public int frame;
}

/// <summary>The face mesh's shape: vertices, triangles (three indices each) and texture coordinates.</summary>
public sealed class MeshGeometry
{
    public List<Vector3> pos = [];

    public List<int> indices = [];

    public List<Vector2> uvs = [];
}

/// <summary>Where a target appears on the camera image in one frame.</summary>
public sealed class ScreenPosData : IJsonWritable
{
    /// <summary>x, y: fractions of the camera image from the bottom left; z: distance in front of the camera.</summary>
    public Vector3 screenPos;

    public Vector3 objPos;

    public int frame;

    int IJsonWritable.MaxJsonLength => VectorPairText.MaxLength;

    int IJsonWritable.WriteJson(Span<byte> destination) => VectorPairText.Write(destination, "{\"screenPos\":"u8, screenPos, ",\"objPos\":"u8, objPos, frame);
}

public sealed class BlendShapeData
{
    public List<BlendShape> blendShapes = [];

    public int frame;
}

public sealed class BlendShape
{
    public float value;

    public string shapeKey = "";
}

public sealed class CameraProjectionMatrix : IJsonWritable
{
    public Matrix4 cameraProjectionMatrix;

    public int frame;

    int IJsonWritable.MaxJsonLength => 40 + JsonText.MaxMatrix4Length + JsonText.MaxIntLength;

    int IJsonWritable.WriteJson(Span<byte> destination)
    {
        var text = new JsonSpanWriter(destination);
        text.Raw("{\"cameraProjectionMatrix\":"u8);
        text.Value(cameraProjectionMatrix);
        text.Raw(",\"frame\":"u8);
        text.Value(frame);
        text.Raw("}"u8);
        return text.Written;
    }
}

public sealed class CameraConfig
{
    public int fps;

    /// <summary>Image width in pixels (a whole number).</summary>
    public float width;

    /// <summary>Image height in pixels (a whole number).</summary>
    public float height;
}

public sealed class ScreenResolution
{
    public float screenWidth;

    public float screenHeight;
}

/// <summary>The text of a record of two vectors and a frame number: {"first":{…},"second":{…},"frame":n}.</summary>
internal static class VectorPairText
{
    /// <summary>The longest text, with member names of up to twelve characters.</summary>
    public static int MaxLength => 48 + (2 * JsonText.MaxVector3Length) + JsonText.MaxIntLength;

    /// <param name="first">"{" and the first member's name with its colon.</param>
    /// <param name="second">"," and the second member's name with its colon.</param>
    public static int Write(Span<byte> destination, ReadOnlySpan<byte> first, Vector3 a, ReadOnlySpan<byte> second, Vector3 b, int frame)
    {
        var text = new JsonSpanWriter(destination);
        text.Raw(first);
        text.Value(a);
        text.Raw(second);
        text.Value(b);
        text.Raw(",\"frame\":"u8);
        text.Value(frame);
        text.Raw("}"u8);
        return text.Written;
    }
}
