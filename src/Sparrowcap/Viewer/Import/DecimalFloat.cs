namespace Sparrowcap.Viewer.Import;

/// <summary>
/// Reads a JSON number as a 32-bit float quickly when that can be done exactly, as it can for the short decimals the
/// recorders write: up to 15 significant digits and a power of ten up to 22 give a correctly rounded double from one
/// exact division or multiplication, and that double rounds to the right float unless it lies exactly halfway
/// between two floats. Anything else is left to the reader's own conversion.
/// </summary>
public static class DecimalFloat
{
    private const ulong MaxExactMantissa = 1UL << 53;

    /// <summary>Bits of a double's mantissa below a float's precision; a float halfway point has exactly the top one set.</summary>
    private const long BelowFloatBits = (1L << 29) - 1;

    private const long HalfwayBits = 1L << 28;

    /// <summary>2^−126, the smallest float with its full precision.</summary>
    private const double SmallestNormalFloat = 1.1754943508222875e-38;

    private static readonly double[] m_PowersOfTen =
    [
        1e0, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7, 1e8, 1e9, 1e10, 1e11, 1e12, 1e13, 1e14, 1e15, 1e16, 1e17, 1e18, 1e19, 1e20, 1e21, 1e22,
    ];

    /// <summary>
    /// The float of a JSON number's text (already checked to be a number), or false when the fast way cannot be
    /// sure of it.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<byte> number, out float value)
    {
        value = 0;
        int i = 0;
        bool negative = number.Length > 0 && number[0] == (byte)'-';
        if (negative)
        {
            i++;
        }
        ulong mantissa = 0;
        int digits = 0;
        int exponent = 0;
        for (; i < number.Length && IsDigit(number[i]); i++)
        {
            if (!Accumulate(ref mantissa, ref digits, number[i]))
            {
                return false;
            }
        }
        if (i < number.Length && number[i] == (byte)'.')
        {
            for (i++; i < number.Length && IsDigit(number[i]); i++)
            {
                if (!Accumulate(ref mantissa, ref digits, number[i]))
                {
                    return false;
                }
                exponent--;
            }
        }
        if (i < number.Length && (number[i] | 0x20) == (byte)'e')
        {
            i++;
            bool negativeExponent = i < number.Length && number[i] == (byte)'-';
            if (i < number.Length && (number[i] == (byte)'-' || number[i] == (byte)'+'))
            {
                i++;
            }
            int written = 0;
            for (; i < number.Length && IsDigit(number[i]); i++)
            {
                written = written * 10 + (number[i] - '0');
                if (written > 1000)
                {
                    return false;
                }
            }
            exponent += negativeExponent ? -written : written;
        }
        if (i != number.Length || mantissa > MaxExactMantissa || exponent < -22 || exponent > 22)
        {
            return false;
        }
        double exact = exponent < 0 ? mantissa / m_PowersOfTen[-exponent] : mantissa * m_PowersOfTen[exponent];
        // Tiny values whose float would lose precision, and values beyond the float range, go the careful way.
        if (exact != 0 && (exact < SmallestNormalFloat || exact > float.MaxValue))
        {
            return false;
        }
        if ((BitConverter.DoubleToInt64Bits(exact) & BelowFloatBits) == HalfwayBits)
        {
            return false;
        }
        value = negative ? -(float)exact : (float)exact;
        return true;
    }

    private static bool IsDigit(byte b) => (uint)(b - '0') <= 9;

    /// <summary>Adds a digit; leading zeros do not count towards the digits kept. False past 15 significant digits.</summary>
    private static bool Accumulate(ref ulong mantissa, ref int digits, byte digit)
    {
        if (mantissa == 0 && digit == '0')
        {
            return true;
        }
        if (++digits > 15)
        {
            return false;
        }
        mantissa = mantissa * 10 + (uint)(digit - '0');
        return true;
    }
}
