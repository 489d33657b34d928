using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.Json.Serialization;
using Sparrowcap.Platform.Engine.Math;

namespace Sparrowcap.Platform.Json;

/// <summary>A 4×4 matrix as an object with the members e00 … e33 (row, column), written row by row.</summary>
public sealed class Matrix4JsonConverter : JsonConverter<Matrix4>
{
    /// <summary>The members in the order they are written: e00, e01, … e33.</summary>
    public static IReadOnlyList<string> MemberNames => JsonText.MatrixMemberNames;

    private static readonly JsonEncodedText[] m_Names = [.. MemberNames.Select(n => JsonEncodedText.Encode(n))];

    // The matrix is a sequential struct of its sixteen fields, declared row by row, so it can be walked as a span.
    public override Matrix4 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var m = new Matrix4();
        JsonMembers.ReadFloats(ref reader, m_Names, MemoryMarshal.CreateSpan(ref m.e00, 16), "4×4 matrix");
        return m;
    }

    public override void Write(Utf8JsonWriter writer, Matrix4 value, JsonSerializerOptions options) =>
        JsonText.MatrixMembers.Write(writer, MemoryMarshal.CreateReadOnlySpan(ref value.e00, 16));
}
