/*
 * Fills a span of floats from a JSON object for the vector and matrix converters. IndexOf turns a
 * member's name into its position, which serves both as the slot in the values and as the bit in a
 * mask of members seen. Any mismatch throws a JsonException, which JsonRecords.Parse reports as a
 * JsonFormatException.
 */
using System.Text.Json;

namespace Sparrowcap.Platform.Json;

/// <summary>Reading the fixed float members of a small JSON object (vectors, matrices) in any order, each exactly once.</summary>
internal static class JsonMembers
{
    /// <summary>Reads an object whose members are all named in <paramref name="names"/>, into <paramref name="values"/> (same positions).</summary>
    public static void ReadFloats(ref Utf8JsonReader reader, ReadOnlySpan<JsonEncodedText> names, scoped Span<float> values, string what)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException($"A {what} must be an object, not {reader.TokenType}.");
        }
        int seen = 0;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            int index = IndexOf(ref reader, names);
            if (index < 0)
            {
                throw new JsonException($"A {what} has no member \"{reader.GetString()}\".");
            }
            // One bit per name in an int, so at most 31 names fit; the matrix uses 16.
            int bit = 1 << index;
            if ((seen & bit) != 0)
            {
                throw new JsonException($"A {what} has the member \"{names[index]}\" twice.");
            }
            seen |= bit;
            if (!reader.Read() || reader.TokenType != JsonTokenType.Number)
            {
                throw new JsonException($"The member \"{names[index]}\" of a {what} must be a number.");
            }
            values[index] = reader.GetSingle();
        }
        // Three names need the mask 7 (binary 111); with only the first and third read it is 5,
        // and the object is refused.
        if (seen != (1 << names.Length) - 1)
        {
            throw new JsonException($"A {what} needs all of its members {string.Join(", ", names.ToArray())}.");
        }
    }

    private static int IndexOf(ref Utf8JsonReader reader, ReadOnlySpan<JsonEncodedText> names)
    {
        for (int i = 0; i < names.Length; i++)
        {
            // Compares in place, escapes in the JSON text included, without creating a string.
            if (reader.ValueTextEquals(names[i].EncodedUtf8Bytes))
            {
                return i;
            }
        }
        return -1;
    }
}
