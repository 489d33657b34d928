using System.Numerics;
using System.Text.Json.Serialization;
using Sparrowcap.Platform.Json;

namespace Sparrowcap.Recording.Data;

/// <summary>Serialisation of the recorded records and their containers (fields, in field order; compact).</summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    Converters = [typeof(Vector3JsonConverter), typeof(Vector2JsonConverter), typeof(Matrix4JsonConverter)])]
[JsonSerializable(typeof(Vector3))]
[JsonSerializable(typeof(PoseData))]
[JsonSerializable(typeof(MeshData))]
[JsonSerializable(typeof(MeshGeometry))]
[JsonSerializable(typeof(ScreenPosData))]
[JsonSerializable(typeof(BlendShapeData))]
[JsonSerializable(typeof(CameraProjectionMatrix))]
[JsonSerializable(typeof(CameraConfig))]
[JsonSerializable(typeof(ScreenResolution))]
[JsonSerializable(typeof(CameraPoseContainer))]
[JsonSerializable(typeof(FacePoseContainer))]
[JsonSerializable(typeof(MeshDataContainer))]
[JsonSerializable(typeof(BlendShapeContainter))]
[JsonSerializable(typeof(CameraIntrinsicsContainer))]
[JsonSerializable(typeof(ScreenPosContainer))]
[JsonSerializable(typeof(PointCloud))]
[JsonSerializable(typeof(RefereceData))]
public sealed partial class RecordJsonContext : JsonSerializerContext
{
}
