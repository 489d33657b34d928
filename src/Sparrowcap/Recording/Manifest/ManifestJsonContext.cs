using System.Text.Json.Serialization;

namespace Sparrowcap.Recording.Manifest;

/// <summary>Serialisation of the recording manifest (compact, members without a value left out).</summary>
[JsonSourceGenerationOptions(IncludeFields = true, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(RecordingManifest))]
public sealed partial class ManifestJsonContext : JsonSerializerContext
{
}
