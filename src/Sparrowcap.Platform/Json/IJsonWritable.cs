namespace Sparrowcap.Platform.Json;

/// <summary>
/// A record that writes its own compact JSON into a span, the same text its source-generated serialisation gives,
/// without a writer between: records written every frame are most of a recording's cost.
/// </summary>
public interface IJsonWritable
{
    /// <summary>The most bytes the record's text can take.</summary>
    int MaxJsonLength { get; }

    /// <summary>Writes the text at the start of <paramref name="destination"/> (at least <see cref="MaxJsonLength"/> long) and gives its length.</summary>
    /// <exception cref="ArgumentException">A number in the record is not finite: JSON has no text for it.</exception>
    int WriteJson(Span<byte> destination);
}
