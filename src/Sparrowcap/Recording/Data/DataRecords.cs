using System.Numerics;
using Sparrowcap.Platform.Engine.Math;

namespace Sparrowcap.Recording.Data;

// The records of the recorded streams. Field names and their order are the JSON member names and order.

/// <summary>Where a tracked object is in one frame.</summary>
public sealed class PoseData
{
    /// <summary>World position, metres.</summary>
    public Vector3 pos;

    /// <summary>World rotation as Euler angles, degrees.</summary>
    public Vector3 rot;

    public int frame;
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
public sealed class ScreenPosData
{
    /// <summary>x, y: fractions of the camera image from the bottom left; z: distance in front of the camera.</summary>
    public Vector3 screenPos;

    public Vector3 objPos;

    public int frame;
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

public sealed class CameraProjectionMatrix
{
    public Matrix4 cameraProjectionMatrix;

    public int frame;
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
