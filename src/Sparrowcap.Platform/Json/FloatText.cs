using System.Numerics;

namespace Sparrowcap.Platform.Json;

/// <summary>
/// A float's shortest text that reads back to the same 32-bit value, written as UTF-8 straight into a span, the same
/// text <see cref="float.TryFormat(Span{byte}, out int, ReadOnlySpan{char}, IFormatProvider?)"/> gives with the
/// invariant culture ("0.1", "-0", "1E-05", "3.4028235E+38") at about a third of its cost: formatting floats is most
/// of what writing a record costs. The digits come from the shortest-interval search of the Ryū algorithm (Ulf
/// Adams, 2018) in its 32-bit form; the layout is the runtime's: plain up to nine digits before the point and three
/// zeros after it, scientific with a signed two-digit exponent beyond.
/// </summary>
public static class FloatText
{
    /// <summary>The longest text of a float ("-1.2345678E-38").</summary>
    public const int MaxLength = 15;

    private const int MantissaBits = 23;
    private const int ExponentBias = 127;

    // Bits kept of 2^k / 5^q and of 5^i, enough for every float's interval to come out exact.
    private const int InversePowerBits = 59;
    private const int PowerBits = 61;

    private static readonly ulong[] m_InversePowersOfFive = PowersOfFive(31, inverse: true);
    private static readonly ulong[] m_PowersOfFive = PowersOfFive(48, inverse: false);

    /// <summary>"00" … "99", two digits at a time.</summary>
    private static readonly byte[] m_DigitPairs = [.. Enumerable.Range(0, 100).SelectMany(i => new[] { (byte)('0' + (i / 10)), (byte)('0' + (i % 10)) })];

    /// <summary>
    /// Writes <paramref name="value"/>'s text at the start of <paramref name="destination"/>; false, writing nothing,
    /// when it is not finite (JSON has no text for it) or the span is shorter than <see cref="MaxLength"/>.
    /// </summary>
    public static bool TryWrite(float value, Span<byte> destination, out int written)
    {
        uint bits = BitConverter.SingleToUInt32Bits(value);
        uint mantissa = bits & ((1u << MantissaBits) - 1);
        int exponent = (int)((bits >> MantissaBits) & 0xFF);
        if (exponent == 0xFF || destination.Length < MaxLength)
        {
            written = 0;
            return false;
        }
        int at = 0;
        if ((bits >> 31) != 0)
        {
            destination[at++] = (byte)'-';
        }
        if (exponent == 0 && mantissa == 0)
        {
            destination[at++] = (byte)'0';
            written = at;
            return true;
        }
        var (digits, power) = ShortestDecimal(mantissa, exponent);
        written = at + Layout(digits, power, destination[at..]);
        return true;
    }

    /// <summary>The text of digits × 10^power, as the runtime lays out a float's shortest digits.</summary>
    private static int Layout(uint digits, int power, Span<byte> destination)
    {
        int length = DecimalLength(digits);
        // Where the decimal point falls, counted in digits from the first one.
        int point = length + power;
        if (point > 9 || point < -3)
        {
            // d[.ddd]E±XX: the digits one place on, the first moved before the point.
            WriteDigits(digits, length, destination[1..]);
            destination[0] = destination[1];
            int at = 1;
            if (length > 1)
            {
                destination[1] = (byte)'.';
                at = length + 1;
            }
            int e = point - 1;
            destination[at] = (byte)'E';
            destination[at + 1] = e < 0 ? (byte)'-' : (byte)'+';
            e = Math.Abs(e);
            destination[at + 2] = m_DigitPairs[2 * e];
            destination[at + 3] = m_DigitPairs[(2 * e) + 1];
            return at + 4;
        }
        if (point <= 0)
        {
            // 0.000ddd
            destination[0] = (byte)'0';
            destination[1] = (byte)'.';
            destination.Slice(2, -point).Fill((byte)'0');
            WriteDigits(digits, length, destination[(2 - point)..]);
            return 2 - point + length;
        }
        if (point >= length)
        {
            // ddd000
            WriteDigits(digits, length, destination);
            destination[length..point].Fill((byte)'0');
            return point;
        }
        // ddd.ddd: the digits one place on, those before the point moved back.
        WriteDigits(digits, length, destination[1..]);
        destination.Slice(1, point).CopyTo(destination);
        destination[point] = (byte)'.';
        return length + 1;
    }

    private static void WriteDigits(uint digits, int length, Span<byte> destination)
    {
        int i = length;
        while (i >= 2)
        {
            uint next = digits / 100;
            int pair = (int)(digits - (next * 100)) * 2;
            destination[--i] = m_DigitPairs[pair + 1];
            destination[--i] = m_DigitPairs[pair];
            digits = next;
        }
        if (i == 1)
        {
            destination[0] = (byte)('0' + digits);
        }
    }

    private static int DecimalLength(uint v) =>
        v >= 100000000 ? 9 : v >= 10000000 ? 8 : v >= 1000000 ? 7 : v >= 100000 ? 6 : v >= 10000 ? 5 : v >= 1000 ? 4 : v >= 100 ? 3 : v >= 10 ? 2 : 1;

    /// <summary>
    /// The float's shortest decimal digits and their power of ten: of the numbers with the fewest digits inside the
    /// interval that rounds to the float (its ends included when the mantissa is even, as reading rounds half to
    /// even), the one nearest the float, ties to an even last digit.
    /// </summary>
    private static (uint Digits, int Power) ShortestDecimal(uint ieeeMantissa, int ieeeExponent)
    {
        int e2;
        uint m2;
        if (ieeeExponent == 0)
        {
            e2 = 1 - ExponentBias - MantissaBits - 2;
            m2 = ieeeMantissa;
        }
        else
        {
            e2 = ieeeExponent - ExponentBias - MantissaBits - 2;
            m2 = (1u << MantissaBits) | ieeeMantissa;
        }
        bool acceptBounds = (m2 & 1) == 0;
        // The float and the ends of its interval, four times over so that the halfway points are whole.
        uint mv = 4 * m2;
        uint mp = (4 * m2) + 2;
        uint mmShift = ieeeMantissa != 0 || ieeeExponent <= 1 ? 1u : 0u;
        uint mm = (4 * m2) - 1 - mmShift;

        uint vr, vp, vm;
        int e10;
        bool vmIsTrailingZeros = false;
        bool vrIsTrailingZeros = false;
        uint lastRemovedDigit = 0;
        if (e2 >= 0)
        {
            int q = Log10Pow2(e2);
            e10 = q;
            int shift = -e2 + q + InversePowerBits + Pow5BitLength(q) - 1;
            ulong factor = m_InversePowersOfFive[q];
            vr = MulShift(mv, factor, shift);
            vp = MulShift(mp, factor, shift);
            vm = MulShift(mm, factor, shift);
            if (q != 0 && (vp - 1) / 10 <= vm / 10)
            {
                int l = InversePowerBits + Pow5BitLength(q - 1) - 1;
                lastRemovedDigit = MulShift(mv, m_InversePowersOfFive[q - 1], -e2 + q - 1 + l) % 10;
            }
            if (q <= 9)
            {
                if (mv % 5 == 0)
                {
                    vrIsTrailingZeros = IsMultipleOfPowerOf5(mv, q);
                }
                else if (acceptBounds)
                {
                    vmIsTrailingZeros = IsMultipleOfPowerOf5(mm, q);
                }
                else if (IsMultipleOfPowerOf5(mp, q))
                {
                    vp--;
                }
            }
        }
        else
        {
            int q = Log10Pow5(-e2);
            e10 = q + e2;
            int i = -e2 - q;
            int shift = q - (Pow5BitLength(i) - PowerBits);
            ulong factor = m_PowersOfFive[i];
            vr = MulShift(mv, factor, shift);
            vp = MulShift(mp, factor, shift);
            vm = MulShift(mm, factor, shift);
            if (q != 0 && (vp - 1) / 10 <= vm / 10)
            {
                shift = q - 1 - (Pow5BitLength(i + 1) - PowerBits);
                lastRemovedDigit = MulShift(mv, m_PowersOfFive[i + 1], shift) % 10;
            }
            if (q <= 1)
            {
                vrIsTrailingZeros = true;
                if (acceptBounds)
                {
                    vmIsTrailingZeros = mmShift == 1;
                }
                else
                {
                    vp--;
                }
            }
            else if (q < 31)
            {
                vrIsTrailingZeros = (mv & ((1u << (q - 1)) - 1)) == 0;
            }
        }

        // Drop digits while the interval's ends still differ in what is left.
        int removed = 0;
        uint output;
        if (vmIsTrailingZeros || vrIsTrailingZeros)
        {
            while (vp / 10 > vm / 10)
            {
                vmIsTrailingZeros &= vm % 10 == 0;
                vrIsTrailingZeros &= lastRemovedDigit == 0;
                lastRemovedDigit = vr % 10;
                vr /= 10;
                vp /= 10;
                vm /= 10;
                removed++;
            }
            if (vmIsTrailingZeros)
            {
                while (vm % 10 == 0)
                {
                    vrIsTrailingZeros &= lastRemovedDigit == 0;
                    lastRemovedDigit = vr % 10;
                    vr /= 10;
                    vp /= 10;
                    vm /= 10;
                    removed++;
                }
            }
            if (vrIsTrailingZeros && lastRemovedDigit == 5 && vr % 2 == 0)
            {
                // Exactly halfway: round to even.
                lastRemovedDigit = 4;
            }
            output = vr + ((vr == vm && (!acceptBounds || !vmIsTrailingZeros)) || lastRemovedDigit >= 5 ? 1u : 0u);
        }
        else
        {
            while (vp / 10 > vm / 10)
            {
                lastRemovedDigit = vr % 10;
                vr /= 10;
                vp /= 10;
                vm /= 10;
                removed++;
            }
            output = vr + (vr == vm || lastRemovedDigit >= 5 ? 1u : 0u);
        }
        return (output, e10 + removed);
    }

    /// <summary>(m × factor) >> shift, for a shift above 32.</summary>
    private static uint MulShift(uint m, ulong factor, int shift)
    {
        ulong low = (ulong)m * (uint)factor;
        ulong high = (ulong)m * (factor >> 32);
        return (uint)(((low >> 32) + high) >> (shift - 32));
    }

    private static bool IsMultipleOfPowerOf5(uint value, int p)
    {
        int count = 0;
        while (value % 5 == 0)
        {
            value /= 5;
            count++;
        }
        return count >= p;
    }

    /// <summary>The number of bits of 5^e (1 for e = 0).</summary>
    private static int Pow5BitLength(int e) => (int)(((uint)e * 1217359) >> 19) + 1;

    /// <summary>⌊log10(2^e)⌋.</summary>
    private static int Log10Pow2(int e) => (int)(((uint)e * 78913) >> 18);

    /// <summary>⌊log10(5^e)⌋.</summary>
    private static int Log10Pow5(int e) => (int)(((uint)e * 732923) >> 20);

    /// <summary>
    /// 5^i scaled by a power of two to <see cref="PowerBits"/> bits (its leading bits), or ⌊2^k / 5^i⌋ + 1 with
    /// k = bits(5^i) − 1 + <see cref="InversePowerBits"/>.
    /// </summary>
    private static ulong[] PowersOfFive(int count, bool inverse)
    {
        var table = new ulong[count];
        for (int i = 0; i < count; i++)
        {
            var five = BigInteger.Pow(5, i);
            int bitLength = (int)five.GetBitLength();
            table[i] = inverse
                ? (ulong)((BigInteger.One << (bitLength - 1 + InversePowerBits)) / five) + 1
                : (ulong)(bitLength > PowerBits ? five >> (bitLength - PowerBits) : five << (PowerBits - bitLength));
        }
        return table;
    }
}
