/*
 * Checks the quick float parser against the exact values, bit for bit. The parser may decline a
 * text, which leaves it to the ordinary reader, but an answer it does give must be exact. Fast
 * turns a refusal into null so that tests can tell the two apart.
 */
using System.Globalization;
using System.Text;
using Sparrowcap.Viewer.Import;

namespace Sparrowcap.Tests.Viewer.Import;

public class DecimalFloatTests
{
    private static float? Fast(string text) => DecimalFloat.TryParse(Encoding.ASCII.GetBytes(text), out float v) ? v : null;

    [Fact]
    public void Every_float_written_as_the_recorders_write_it_reads_back_to_the_same_bits_or_is_left_to_the_reader()
    {
        // The fixed seed repeats the same numbers on each run, so a failure can be reproduced.
        var random = new Random(11);
        int fast = 0;
        for (int i = 0; i < 200_000; i++)
        {
            float original = BitConverter.Int32BitsToSingle(random.Next()) is var f && float.IsFinite(f) ? f : 0.5f;
            // Thirds of the samples come from raw bit patterns across the whole positive range,
            // from -2 to 2, and from -360 to 360.
            float scaled = (i % 3) switch { 0 => original, 1 => (float)(random.NextDouble() * 4 - 2), _ => (float)(random.NextDouble() * 720 - 360) };
            string text = scaled.ToString("R", CultureInfo.InvariantCulture);
            if (Fast(text) is { } read)
            {
                fast++;
                Assert.True(BitConverter.SingleToInt32Bits(scaled) == BitConverter.SingleToInt32Bits(read), $"{text} read as {read:R}");
            }
        }
        // Without this bound a parser that refused everything would pass, as refusals are not
        // compared.
        Assert.True(fast > 100_000, $"only {fast} took the quick way");
    }

    [Theory]
    [InlineData("0", 0f)]
    [InlineData("-0", -0f)]
    [InlineData("12", 12f)]
    [InlineData("-1.5", -1.5f)]
    [InlineData("0.0012", 0.0012f)]
    [InlineData("1.2345678E-05", 1.2345678E-05f)]
    [InlineData("3e+2", 300f)]
    [InlineData("359.99997", 359.99997f)]
    public void Plain_decimals_and_exponents_read_exactly(string text, float expected)
    {
        // Comparing bits separates -0 from 0, which ordinary float equality treats as the same.
        Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(Fast(text)!.Value));
    }

    /// <summary>
    /// These include too many digits, a value beyond the float range and one below the smallest
    /// normal float. 1e-30 is an ordinary float, yet it is declined as well.
    /// </summary>
    [Theory]
    [InlineData("1.0000000000000001")]
    [InlineData("1e39")]
    [InlineData("1e-40")]
    [InlineData("123456789012345678901234")]
    [InlineData("1e-30")]
    public void What_it_cannot_be_sure_of_is_left_to_the_reader(string text)
    {
        Assert.Null(Fast(text));
    }
}
