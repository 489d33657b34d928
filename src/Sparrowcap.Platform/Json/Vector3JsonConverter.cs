/*
 * Converts a 3-vector to and from a JSON object through three floats in the order x, y, z, which
 * reading and writing must share.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Sparrowcap.Platform.Json;

/// <summary>A 3-vector as {"x":…,"y":…,"z":…}.</summary>
public sealed class Vector3JsonConverter : JsonConverter<Vector3>
{
    private static readonly JsonEncodedText[] m_Names = [JsonEncodedText.Encode("x"), JsonEncodedText.Encode("y"), JsonEncodedText.Encode("z")];

    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // One slot for each entry of m_Names, in the same order, since the constructor below picks
        // the components by position.
        Span<float> v = stackalloc float[3];
        JsonMembers.ReadFloats(ref reader, m_Names, v, "3-vector");
        return new Vector3(v[0], v[1], v[2]);
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options) =>
        JsonText.Vector3Members.Write(writer, [value.X, value.Y, value.Z]);
}
