/*
 * Converts a 2-vector to and from a JSON object through two floats in the order x, y, with
 * JsonMembers parsing the members and JsonText writing them.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Sparrowcap.Platform.Json;

/// <summary>A 2-vector as {"x":…,"y":…}.</summary>
public sealed class Vector2JsonConverter : JsonConverter<Vector2>
{
    /// <summary>
    /// The order matters: Read takes slot 0 as X and slot 1 as Y.
    /// </summary>
    private static readonly JsonEncodedText[] m_Names = [JsonEncodedText.Encode("x"), JsonEncodedText.Encode("y")];

    public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        Span<float> v = stackalloc float[2];
        JsonMembers.ReadFloats(ref reader, m_Names, v, "2-vector");
        return new Vector2(v[0], v[1]);
    }

    public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options) =>
        JsonText.Vector2Members.Write(writer, [value.X, value.Y]);
}
