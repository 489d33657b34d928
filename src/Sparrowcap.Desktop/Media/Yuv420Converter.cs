using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Sparrowcap.Desktop.Media;

/// <summary>
/// Turns an RGBA picture (rows from the bottom up, as read back from the graphics card) into planar YUV 4:2:0
/// (rows from the top down: the Y plane, then U, then V, each chroma sample from the rounded average colour of a 2×2
/// block), BT.709 limited range in 8-bit fixed point. Converting before the pipe halves what the encoder has to read and spares it
/// the conversion. 32 pixels of two rows at a time in 16-bit vector lanes; the row ends one pixel pair at a time.
/// </summary>
public static class Yuv420Converter
{
    // BT.709 limited range, scaled by 256: Y = 16 + (47 R + 157 G + 16 B) / 256, and so on.
    private const int YR = 47, YG = 157, YB = 16;
    private const int UR = -26, UG = -87, UB = 112;
    private const int VR = 112, VG = -102, VB = -10;
    private const int VectorPixels = 32;

    /// <summary>Bytes of a YUV 4:2:0 picture of this size.</summary>
    public static int BufferSize(int width, int height) => (width * height) + (2 * (width / 2) * (height / 2));

    /// <exception cref="ArgumentException">The size is not even, or a buffer is too small for it.</exception>
    public static void Convert(ReadOnlySpan<byte> rgbaBottomUp, int width, int height, Span<byte> yuv) =>
        Convert(rgbaBottomUp, width, height, yuv, Vector256.IsHardwareAccelerated);

    /// <summary>The same conversion without vector instructions: the reference the vector path is checked and measured against.</summary>
    public static void ConvertScalar(ReadOnlySpan<byte> rgbaBottomUp, int width, int height, Span<byte> yuv) =>
        Convert(rgbaBottomUp, width, height, yuv, useVectors: false);

    // Optimised from the first image: the movie's first second would otherwise be converted by unoptimised code,
    // ten to fifty times slower, and the encoder's queue would overflow.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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

    /// <summary>Converts whole groups of 32 pixels in 16-bit lanes; returns how many pixels of the row it did.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int VectorRowPair(ReadOnlySpan<uint> upper, ReadOnlySpan<uint> lower, Span<byte> yUpper, Span<byte> yLower, Span<byte> u, Span<byte> v)
    {
        int x = 0;
        for (; x + VectorPixels <= upper.Length; x += VectorPixels)
        {
            var (r0, g0, b0) = Channels(upper.Slice(x, 16));
            var (r1, g1, b1) = Channels(upper.Slice(x + 16, 16));
            var (r2, g2, b2) = Channels(lower.Slice(x, 16));
            var (r3, g3, b3) = Channels(lower.Slice(x + 16, 16));
            Vector256.Narrow(Luma(r0, g0, b0), Luma(r1, g1, b1)).CopyTo(yUpper[x..]);
            Vector256.Narrow(Luma(r2, g2, b2), Luma(r3, g3, b3)).CopyTo(yLower[x..]);

            var r = BlockAverages(r0 + r2, r1 + r3);
            var g = BlockAverages(g0 + g2, g1 + g3);
            var b = BlockAverages(b0 + b2, b1 + b3);
            // U in the first sixteen bytes, V in the next sixteen.
            var chroma = Vector256.Narrow(Chroma(r, g, b, UR, UG, UB), Chroma(r, g, b, VR, VG, VB));
            chroma.GetLower().CopyTo(u[(x / 2)..]);
            chroma.GetUpper().CopyTo(v[(x / 2)..]);
        }
        return x;
    }

    /// <summary>The red, green and blue of sixteen pixels, one 16-bit lane each.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static (Vector256<ushort> R, Vector256<ushort> G, Vector256<ushort> B) Channels(ReadOnlySpan<uint> pixels)
    {
        var mask = Vector256.Create(0xFFu);
        var first = Vector256.Create(pixels[..8]);
        var second = Vector256.Create(pixels.Slice(8, 8));
        return (
            Vector256.Narrow(first & mask, second & mask),
            Vector256.Narrow(Vector256.ShiftRightLogical(first, 8) & mask, Vector256.ShiftRightLogical(second, 8) & mask),
            Vector256.Narrow(Vector256.ShiftRightLogical(first, 16) & mask, Vector256.ShiftRightLogical(second, 16) & mask));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector256<ushort> Luma(Vector256<ushort> r, Vector256<ushort> g, Vector256<ushort> b) =>
        Vector256.ShiftRightLogical((r * (ushort)YR) + (g * (ushort)YG) + (b * (ushort)YB) + Vector256.Create((ushort)128), 8) + Vector256.Create((ushort)16);

    /// <summary>
    /// The rounded averages of 2×2 blocks from the column sums of two rows (sixteen pixels in each vector): sixteen
    /// averages, the first vector's blocks first.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector256<short> BlockAverages(Vector256<ushort> first, Vector256<ushort> second)
    {
        var low = Vector256.Create(0xFFFFu);
        var a = first.AsUInt32();
        var b = second.AsUInt32();
        var sums = Vector256.Narrow((a & low) + Vector256.ShiftRightLogical(a, 16), (b & low) + Vector256.ShiftRightLogical(b, 16));
        return Vector256.ShiftRightLogical(sums + Vector256.Create((ushort)2), 2).AsInt16();
    }

    /// <summary>A chroma sample from a block's average colour.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector256<ushort> Chroma(Vector256<short> r, Vector256<short> g, Vector256<short> b, int kr, int kg, int kb) =>
        (Vector256.ShiftRightArithmetic((r * (short)kr) + (g * (short)kg) + (b * (short)kb) + Vector256.Create((short)128), 8) + Vector256.Create((short)128)).AsUInt16();

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void ScalarRowPair(ReadOnlySpan<uint> upper, ReadOnlySpan<uint> lower, Span<byte> yUpper, Span<byte> yLower, Span<byte> u, Span<byte> v, int start)
    {
        for (int x = start; x < upper.Length; x += 2)
        {
            uint p0 = upper[x], p1 = upper[x + 1], p2 = lower[x], p3 = lower[x + 1];
            yUpper[x] = ScalarLuma(p0);
            yUpper[x + 1] = ScalarLuma(p1);
            yLower[x] = ScalarLuma(p2);
            yLower[x + 1] = ScalarLuma(p3);
            int r = (R(p0) + R(p1) + R(p2) + R(p3) + 2) >> 2;
            int g = (G(p0) + G(p1) + G(p2) + G(p3) + 2) >> 2;
            int b = (B(p0) + B(p1) + B(p2) + B(p3) + 2) >> 2;
            u[x / 2] = (byte)((((UR * r) + (UG * g) + (UB * b) + 128) >> 8) + 128);
            v[x / 2] = (byte)((((VR * r) + (VG * g) + (VB * b) + 128) >> 8) + 128);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static byte ScalarLuma(uint p) => (byte)((((YR * R(p)) + (YG * G(p)) + (YB * B(p)) + 128) >> 8) + 16);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int R(uint p) => (int)(p & 0xFF);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int G(uint p) => (int)((p >> 8) & 0xFF);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int B(uint p) => (int)((p >> 16) & 0xFF);
}
