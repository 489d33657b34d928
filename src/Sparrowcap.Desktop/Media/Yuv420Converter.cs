using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Sparrowcap.Desktop.Media;

/// <summary>
/// Turns an RGBA picture (rows from the bottom up, as read back from the graphics card) into planar YUV 4:2:0
/// (rows from the top down: the Y plane, then U, then V, each chroma sample the average of a 2×2 block), BT.709
/// limited range in 8-bit fixed point. Converting before the pipe halves what the encoder has to read and spares it
/// the conversion. Sixteen pixels of two rows at a time with vector instructions; the row ends one pixel pair at a time.
/// </summary>
public static class Yuv420Converter
{
    // BT.709 limited range, scaled by 256: Y = 16 + (47 R + 157 G + 16 B) / 256, and so on.
    private const int YR = 47, YG = 157, YB = 16;
    private const int UR = -26, UG = -87, UB = 112;
    private const int VR = 112, VG = -102, VB = -10;
    private const int VectorPixels = 16;

    /// <summary>Bytes of a YUV 4:2:0 picture of this size.</summary>
    public static int BufferSize(int width, int height) => (width * height) + (2 * (width / 2) * (height / 2));

    /// <exception cref="ArgumentException">The size is not even, or a buffer is too small for it.</exception>
    public static void Convert(ReadOnlySpan<byte> rgbaBottomUp, int width, int height, Span<byte> yuv) =>
        Convert(rgbaBottomUp, width, height, yuv, Vector256.IsHardwareAccelerated);

    /// <summary>The same conversion without vector instructions: the reference the vector path is checked and measured against.</summary>
    public static void ConvertScalar(ReadOnlySpan<byte> rgbaBottomUp, int width, int height, Span<byte> yuv) =>
        Convert(rgbaBottomUp, width, height, yuv, useVectors: false);

    private static void Convert(ReadOnlySpan<byte> rgbaBottomUp, int width, int height, Span<byte> yuv, bool useVectors)
    {
        if (width <= 0 || height <= 0 || width % 2 != 0 || height % 2 != 0)
        {
            throw new ArgumentException($"YUV 4:2:0 needs an even, non-empty size, not {width}×{height}.");
        }
        if (rgbaBottomUp.Length < width * height * 4 || yuv.Length < BufferSize(width, height))
        {
            throw new ArgumentException($"The buffers are too small for a {width}×{height} picture.");
        }
        int luma = width * height, chromaWidth = width / 2, chroma = chromaWidth * (height / 2), stride = width * 4;
        for (int row = 0; row < height; row += 2)
        {
            var upper = MemoryMarshal.Cast<byte, uint>(rgbaBottomUp.Slice((height - 1 - row) * stride, stride));
            var lower = MemoryMarshal.Cast<byte, uint>(rgbaBottomUp.Slice((height - 2 - row) * stride, stride));
            var yUpper = yuv.Slice(row * width, width);
            var yLower = yuv.Slice((row + 1) * width, width);
            var u = yuv.Slice(luma + (row / 2 * chromaWidth), chromaWidth);
            var v = yuv.Slice(luma + chroma + (row / 2 * chromaWidth), chromaWidth);
            int done = useVectors ? VectorRowPair(upper, lower, yUpper, yLower, u, v) : 0;
            ScalarRowPair(upper, lower, yUpper, yLower, u, v, done);
        }
    }

    /// <summary>Converts whole groups of sixteen pixels; returns how many pixels of the row it did.</summary>
    private static int VectorRowPair(ReadOnlySpan<uint> upper, ReadOnlySpan<uint> lower, Span<byte> yUpper, Span<byte> yLower, Span<byte> u, Span<byte> v)
    {
        var mask = Vector256.Create(0xFFu).AsInt32();
        int x = 0;
        for (; x + VectorPixels <= upper.Length; x += VectorPixels)
        {
            var (r0, g0, b0) = Channels(Vector256.Create(upper.Slice(x, 8)), mask);
            var (r1, g1, b1) = Channels(Vector256.Create(upper.Slice(x + 8, 8)), mask);
            var (r2, g2, b2) = Channels(Vector256.Create(lower.Slice(x, 8)), mask);
            var (r3, g3, b3) = Channels(Vector256.Create(lower.Slice(x + 8, 8)), mask);
            StoreLuma(Luma(r0, g0, b0), Luma(r1, g1, b1), yUpper[x..]);
            StoreLuma(Luma(r2, g2, b2), Luma(r3, g3, b3), yLower[x..]);

            var r = PairSums(r0 + r2, r1 + r3);
            var g = PairSums(g0 + g2, g1 + g3);
            var b = PairSums(b0 + b2, b1 + b3);
            var cb = Chroma(r, g, b, UR, UG, UB);
            var cr = Chroma(r, g, b, VR, VG, VB);
            // U in the first eight bytes, V in the next eight.
            var packed = Vector256.Narrow(Vector256.Narrow(cb.AsUInt32(), cr.AsUInt32()), Vector256<ushort>.Zero).AsUInt64();
            BinaryPrimitives.WriteUInt64LittleEndian(u[(x / 2)..], packed.GetElement(0));
            BinaryPrimitives.WriteUInt64LittleEndian(v[(x / 2)..], packed.GetElement(1));
        }
        return x;
    }

    private static (Vector256<int> R, Vector256<int> G, Vector256<int> B) Channels(Vector256<uint> pixels, Vector256<int> mask)
    {
        var p = pixels.AsInt32();
        return (p & mask, Vector256.ShiftRightLogical(p, 8) & mask, Vector256.ShiftRightLogical(p, 16) & mask);
    }

    private static Vector256<int> Luma(Vector256<int> r, Vector256<int> g, Vector256<int> b) =>
        Vector256.ShiftRightArithmetic((r * YR) + (g * YG) + (b * YB) + Vector256.Create(128), 8) + Vector256.Create(16);

    private static void StoreLuma(Vector256<int> first, Vector256<int> second, Span<byte> destination)
    {
        var bytes = Vector256.Narrow(Vector256.Narrow(first.AsUInt32(), second.AsUInt32()), Vector256<ushort>.Zero);
        bytes.GetLower().CopyTo(destination);
    }

    /// <summary>Sums of horizontally neighbouring lanes: eight sums of the sixteen values in two vectors.</summary>
    private static Vector256<int> PairSums(Vector256<int> first, Vector256<int> second)
    {
        var low = Vector256.Create(0xFFFFFFFFul);
        var a = first.AsUInt64();
        var b = second.AsUInt64();
        return Vector256.Narrow((a & low) + Vector256.ShiftRightLogical(a, 32), (b & low) + Vector256.ShiftRightLogical(b, 32)).AsInt32();
    }

    /// <summary>A chroma sample from the sums of four pixels' channels.</summary>
    private static Vector256<int> Chroma(Vector256<int> r, Vector256<int> g, Vector256<int> b, int kr, int kg, int kb) =>
        Vector256.ShiftRightArithmetic((r * kr) + (g * kg) + (b * kb) + Vector256.Create(512), 10) + Vector256.Create(128);

    private static void ScalarRowPair(ReadOnlySpan<uint> upper, ReadOnlySpan<uint> lower, Span<byte> yUpper, Span<byte> yLower, Span<byte> u, Span<byte> v, int start)
    {
        for (int x = start; x < upper.Length; x += 2)
        {
            uint p0 = upper[x], p1 = upper[x + 1], p2 = lower[x], p3 = lower[x + 1];
            yUpper[x] = ScalarLuma(p0);
            yUpper[x + 1] = ScalarLuma(p1);
            yLower[x] = ScalarLuma(p2);
            yLower[x + 1] = ScalarLuma(p3);
            int r = R(p0) + R(p1) + R(p2) + R(p3);
            int g = G(p0) + G(p1) + G(p2) + G(p3);
            int b = B(p0) + B(p1) + B(p2) + B(p3);
            u[x / 2] = (byte)((((UR * r) + (UG * g) + (UB * b) + 512) >> 10) + 128);
            v[x / 2] = (byte)((((VR * r) + (VG * g) + (VB * b) + 512) >> 10) + 128);
        }
    }

    private static byte ScalarLuma(uint p) => (byte)((((YR * R(p)) + (YG * G(p)) + (YB * B(p)) + 128) >> 8) + 16);

    private static int R(uint p) => (int)(p & 0xFF);

    private static int G(uint p) => (int)((p >> 8) & 0xFF);

    private static int B(uint p) => (int)((p >> 16) & 0xFF);
}
