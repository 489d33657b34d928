using System.Text;
using System.Text.Json;

namespace Sparrowcap.Platform.Json;

/// <summary>
/// The text of an object of float members (a vector, a matrix): the members' names with their punctuation are
/// encoded once and each number is formatted by <see cref="FloatText"/> straight after its name. The text is what
/// System.Text.Json writes member by member.
/// </summary>
internal sealed class FloatMembers
{
    // {"x": then ,"y": … : what comes before each number.
    private readonly byte[][] prefixes;

    public FloatMembers(IReadOnlyList<string> names)
    {
        prefixes = [.. names.Select((name, i) => Encoding.UTF8.GetBytes((i == 0 ? "{" : ",") + "\"" + JsonEncodedText.Encode(name) + "\":"))];
        MaxLength = prefixes.Sum(p => p.Length + FloatText.MaxLength) + 1;
    }

    /// <summary>The longest text of the object.</summary>
    public int MaxLength { get; }

    /// <summary>Writes the object of <paramref name="values"/>, one per name in order, and gives its length.</summary>
    /// <exception cref="ArgumentException">A value is not finite: JSON has no number for it.</exception>
    /// <exception cref="IndexOutOfRangeException">The span is shorter than <see cref="MaxLength"/>.</exception>
    public int Write(ReadOnlySpan<float> values, Span<byte> destination)
    {
        int at = 0;
        for (int i = 0; i < prefixes.Length; i++)
        {
            prefixes[i].CopyTo(destination[at..]);
            at += prefixes[i].Length;
            if (!FloatText.TryWrite(values[i], destination[at..], out int written))
            {
                throw new ArgumentException($"{values[i]} is not a finite number and has no JSON text.", nameof(values));
            }
            at += written;
        }
        destination[at++] = (byte)'}';
        return at;
    }

    /// <summary>Writes the object as one raw value: the writer takes it in one call.</summary>
    public void Write(Utf8JsonWriter writer, ReadOnlySpan<float> values)
    {
        Span<byte> text = stackalloc byte[MaxLength];
        writer.WriteRawValue(text[..Write(values, text)], skipInputValidation: true);
    }
}
