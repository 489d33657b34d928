/*
 * Tests the conversion of four-byte pixels, rows from the bottom, into planar YUV 4:2:0 with the
 * top row first. Solid pictures check the colour values, random pixels check that Convert and
 * ConvertScalar agree, and a picture with one white row checks the flip.
 */
using Sparrowcap.Desktop.Media;

namespace Sparrowcap.Tests.Desktop.Media;

public class Yuv420ConverterTests
{
    /// <summary>A picture of one colour, as the graphics card hands it over.</summary>
    private static byte[] Solid(int width, int height, byte r, byte g, byte b)
    {
        var pixels = new byte[width * height * 4];
        for (int i = 0; i < pixels.Length; i += 4)
        {
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (r, g, b, 255);
        }
        return pixels;
    }

    [Theory]
    [InlineData(255, 255, 255, 235, 128, 128)]
    [InlineData(0, 0, 0, 16, 128, 128)]
    [InlineData(255, 0, 0, 63, 102, 240)]
    [InlineData(0, 255, 0, 173, 42, 26)]
    [InlineData(0, 0, 255, 32, 240, 118)]
    public void Primary_colours_get_their_BT709_limited_range_values(byte r, byte g, byte b, byte y, byte u, byte v)
    {
        // 36 pixels wide: two vector groups and a scalar tail.
        const int width = 36, height = 4;
        // The planes follow one another: for 36 by 4 that is 144 bytes of Y, then 36 of U and 36
        // of V.
        var yuv = new byte[Yuv420Converter.BufferSize(width, height)];

        Yuv420Converter.Convert(Solid(width, height, r, g, b), width, height, yuv);

        int luma = width * height, chroma = luma / 4;
        // One step either way is allowed for rounding.
        Assert.All(yuv[..luma], value => Assert.InRange(value, y - 1, y + 1));
        Assert.All(yuv[luma..(luma + chroma)], value => Assert.InRange(value, u - 1, u + 1));
        Assert.All(yuv[(luma + chroma)..], value => Assert.InRange(value, v - 1, v + 1));
    }

    [Fact]
    public void The_vector_path_gives_exactly_what_the_scalar_path_gives_and_turns_the_picture_upright()
    {
        const int width = 1080, height = 6;
        // The fixed seed gives the same pixels on each run, so a failure can be repeated.
        var random = new Random(7);
        var pixels = new byte[width * height * 4];
        random.NextBytes(pixels);
        var vector = new byte[Yuv420Converter.BufferSize(width, height)];
        var scalar = new byte[vector.Length];

        Yuv420Converter.Convert(pixels, width, height, vector);
        Yuv420Converter.ConvertScalar(pixels, width, height, scalar);

        // The two paths must agree to the byte, with no rounding slack.
        Assert.Equal(scalar, vector);
        // The last row handed over is the top of the picture: white there, black below, shows in the first Y row.
        var split = Solid(width, height, 0, 0, 0);
        // The white row goes in at row 5 of 6, byte offset 5 * 1080 * 4 = 21600.
        Solid(width, 1, 255, 255, 255).CopyTo(split, (height - 1) * width * 4);
        Yuv420Converter.Convert(split, width, height, vector);
        Assert.All(vector[..width], value => Assert.Equal(235, value));
        Assert.All(vector[width..(2 * width)], value => Assert.Equal(16, value));
    }

    [Theory]
    [InlineData(35, 4)]
    [InlineData(36, 3)]
    [InlineData(0, 4)]
    public void An_odd_or_empty_size_is_refused(int width, int height)
    {
        // The buffers are never empty, and two bytes per pixel is more than the one and a half
        // that 4:2:0 takes, so the size is what gets refused and not a short buffer.
        var pixels = new byte[System.Math.Max(1, width * height * 4)];
        var yuv = new byte[System.Math.Max(1, width * height * 2)];
        Assert.Throws<ArgumentException>(() => Yuv420Converter.Convert(pixels, width, height, yuv));
    }
}
