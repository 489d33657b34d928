using System.Text;

namespace Sparrowcap.Tests.Fuzzing;

/// <summary>
/// Spoils input files the ways damaged or hostile files are spoilt: bytes flipped, cut off, ranges dropped or
/// repeated, lines swapped, and tokens that trip parsers (brackets, quotes, huge and odd numbers, NUL, broken UTF-8,
/// very long words) put in. Seeded, so a failing case can be made again from its number.
/// </summary>
internal sealed class Mutator(int seed)
{
    private static readonly byte[][] m_Tokens =
    [
        .. new[]
        {
            "{", "}", "[", "]", ",", ":", "\"", "\\", "\n", "\r\n", "#", " ", "-", "e", "0", "-0", "1e999", "-1e-999", "NaN", "Infinity",
            "null", "true", "2147483648", "1.5", "99999999999999999999999", "\u00e9", "\u4e2d", "\U0001F600", "\t", "../x", "/etc/passwd",
        }.Select(Encoding.UTF8.GetBytes),
        [0x00], [0xC3, 0x28], [0xFF, 0xFE], [0xEF, 0xBB, 0xBF], [0xF0, 0x28, 0x8C],
        Encoding.UTF8.GetBytes(new string('9', 400)), Encoding.UTF8.GetBytes(new string('[', 300)), Encoding.UTF8.GetBytes(new string('x', 5000)),
    ];

    private readonly Random random = new(seed);

    /// <summary>One to three spoilings of <paramref name="input"/>.</summary>
    public byte[] Mutate(byte[] input)
    {
        var bytes = new List<byte>(input);
        int count = random.Next(1, 4);
        for (int i = 0; i < count; i++)
        {
            Apply(bytes);
        }
        return [.. bytes];
    }

    private void Apply(List<byte> bytes)
    {
        int at = random.Next(bytes.Count + 1);
        int length = Math.Min(bytes.Count - at, random.Next(1, 64));
        switch (random.Next(8))
        {
            case 0 when at < bytes.Count:
                bytes[at] = (byte)random.Next(256);
                break;
            case 1:
                bytes.RemoveRange(at, length);
                break;
            case 2:
                bytes.RemoveRange(at, bytes.Count - at);
                break;
            case 3:
                bytes.InsertRange(at, bytes.GetRange(at, length));
                break;
            case 4:
                SwapLines(bytes);
                break;
            case 5 when at < bytes.Count:
                // A digit becomes another character: numbers turn into words, words into numbers.
                int digit = bytes.FindIndex(at, b => b is >= (byte)'0' and <= (byte)'9');
                if (digit >= 0)
                {
                    bytes[digit] = (byte)"xe.-+ 9\""[random.Next(8)];
                }
                break;
            default:
                bytes.InsertRange(at, m_Tokens[random.Next(m_Tokens.Length)]);
                break;
        }
    }

    private void SwapLines(List<byte> bytes)
    {
        var lines = Encoding.Latin1.GetString([.. bytes]).Split('\n');
        if (lines.Length < 2)
        {
            return;
        }
        int a = random.Next(lines.Length), b = random.Next(lines.Length);
        (lines[a], lines[b]) = (lines[b], lines[a]);
        bytes.Clear();
        bytes.AddRange(Encoding.Latin1.GetBytes(string.Join('\n', lines)));
    }
}
