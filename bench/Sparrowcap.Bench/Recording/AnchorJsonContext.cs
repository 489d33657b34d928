using System.Numerics;
using System.Text.Json.Serialization;
using Sparrowcap.Platform.Json;

namespace Sparrowcap.Bench.Recording;

/// <summary>Source-generated serialisation of what the anchors write beside the app's records: a run of points at once.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, Converters = [typeof(Vector3JsonConverter)])]
[JsonSerializable(typeof(Vector3[]))]
internal sealed partial class AnchorJsonContext : JsonSerializerContext
{
}
