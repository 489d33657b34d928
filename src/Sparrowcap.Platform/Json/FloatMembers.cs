using System.Text;
using System.Text.Json;

namespace Sparrowcap.Platform.Json;

/// <summary>
/// Writes an object of float members (a vector, a matrix) as one raw value: the members' names with their
/// punctuation are encoded once, each number is formatted by <see cref="FloatText"/> straight after its name, and the
/// writer takes the whole object in one call. The text is what the writer gives member by member.
/// </summary>
internal sealed class FloatMembers
{
    // {"x": then ,"y": … : what comes before each number.
    private readonly byte[][] prefixes;
    private readonly int maxLength;

    public FloatMembers(IReadOnlyList<string> names)
    {
        prefixes = [.. names.Select((name, i) => Encoding.UTF8.GetBytes((i == 0 ? "{" : ",") + "\"" + JsonEncodedText.Encode(name) + "\"" + ":"))];
        maxLength = prefixes.Sum(p => p.Length + FloatText.MaxLength) + 1;
    }

    /// <summary>Writes the object of <paramref name="values"/>, one per name in order.</summary>
    /// <exception cref="ArgumentException">A value is not finite: JSON has no number for it.</exception>
    public void Write(Utf8JsonWriter writer, ReadOnlySpan<float> values)
    {
        Span<byte> text = stackalloc byte[maxLength];
        int at = 0;
        for (int i = 0; i < prefixes.Length; i++)
        {
            prefixes[i].CopyTo(text[at..]);
            at += prefixes[i].Length;
            if (!FloatText.TryWrite(values[i], text[at..], out int written))
            {
                throw new ArgumentException($"{values[i]} is not a finite number and has no JSON text.", nameof(values));
            }
            at += written;
        }
        text[at++] = (byte)'}';
        writer.WriteRawValue(text[..at], skipInputValidation: true);
    }
}

