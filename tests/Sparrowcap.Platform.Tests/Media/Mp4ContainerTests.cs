/*
 * Checks that Mp4Container.Read tells a finished movie from a broken one and says what is wrong
 * with it. Each test has TinyMovie make a small movie in a temporary folder. The failing cases
 * then damage its bytes, write them to a second file and read that one.
 */
using Sparrowcap.Platform.Media;
using Sparrowcap.Testing;

namespace Sparrowcap.Platform.Tests.Media;

public sealed class Mp4ContainerTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void A_movie_the_encoder_closed_is_whole_and_its_images_are_counted()
    {
        var container = Mp4Container.Read(TinyMovie.Make(temp.Sub("whole.mov"), images: 7));

        Assert.Null(container.Problem);
        Assert.Equal(7, container.Images);
    }

    [Theory]
    [InlineData("empty", "the file is empty")]
    [InlineData("cut", "the container breaks off")]
    [InlineData("no-index", "the movie has no index")]
    [InlineData("text", "breaks off at byte 0")]
    public void A_movie_that_is_not_whole_says_why(string fault, string expected)
    {
        byte[] whole = File.ReadAllBytes(TinyMovie.Make(temp.Sub("whole.mov"), images: 7));
        // The text case breaks off at byte 0 because its first four bytes, read as a box size, far
        // exceed its 18 bytes.
        byte[] bytes = fault switch
        {
            "empty" => [],
            "cut" => whole[..(whole.Length * 2 / 3)],
            // What a killed encoder leaves: the file type and the images, no index.
            "no-index" => WithoutIndex(whole),
            _ => "not a movie at all"u8.ToArray(),
        };
        string path = temp.Sub(fault + ".mov");
        File.WriteAllBytes(path, bytes);

        var container = Mp4Container.Read(path);

        Assert.False(container.IsWhole);
        Assert.Contains(expected, container.Problem, StringComparison.Ordinal);
    }

    // The top-level boxes but "moov", each kept whole.
    private static byte[] WithoutIndex(byte[] movie)
    {
        var kept = new List<byte>();
        for (int at = 0; at < movie.Length;)
        {
            // A box opens with its size, four big-endian bytes that count the header too, and then
            // its four-letter type, so adding the size lands on the next box. The walk relies on
            // plain 32-bit sizes.
            int size = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(movie.AsSpan(at));
            if (System.Text.Encoding.ASCII.GetString(movie, at + 4, 4) != "moov")
            {
                kept.AddRange(movie.AsSpan(at, size).ToArray());
            }
            at += size;
        }
        return [.. kept];
    }
}
