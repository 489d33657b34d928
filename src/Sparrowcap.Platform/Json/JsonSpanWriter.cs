using System.Numerics;
using Sparrowcap.Platform.Engine.Math;

namespace Sparrowcap.Platform.Json;

/// <summary>Writes a record's text piece by piece into a span (<see cref="IJsonWritable.WriteJson"/>).</summary>
public ref struct JsonSpanWriter(Span<byte> destination)
{
    private readonly Span<byte> destination = destination;

    /// <summary>The bytes written so far.</summary>
    public int Written { get; private set; }

    /// <summary>Punctuation and member names, as they stand.</summary>
    public void Raw(ReadOnlySpan<byte> utf8)
    {
        utf8.CopyTo(destination[Written..]);
        Written += utf8.Length;
    }

    public void Value(Vector3 value) => Written += JsonText.Write(value, destination[Written..]);

    public void Value(Matrix4 value) => Written += JsonText.Write(value, destination[Written..]);

    public void Value(int value) => Written += JsonText.Write(value, destination[Written..]);
}
