using System.Numerics;
using System.Text.Json.Serialization;
using Sparrowcap.Recording.Data;

namespace Sparrowcap.Bench.Recording;

/// <summary>
/// The anchors' serialisation of the camera scene's records: System.Text.Json's source-generated writer alone, none
/// of the app's converters (which format numbers their own way). Fields in declaration order under camel-cased names
/// give the streams' text as it is: {"x":…,"y":…,"z":…} for a vector, e00 … e33 row by row for a matrix, and the
/// records' members as they are named.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(PoseData))]
[JsonSerializable(typeof(CameraProjectionMatrix))]
[JsonSerializable(typeof(ScreenPosData))]
[JsonSerializable(typeof(Vector3))]
[JsonSerializable(typeof(Vector3[]))]
internal sealed partial class AnchorJsonContext : JsonSerializerContext
{
}
