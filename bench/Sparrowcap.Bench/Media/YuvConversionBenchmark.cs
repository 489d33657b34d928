using BenchmarkDotNet.Attributes;
using Sparrowcap.Desktop.Media;

namespace Sparrowcap.Bench.Media;

/// <summary>
/// One 1080×1920 movie image turned from RGBA into YUV 4:2:0: the vectorised conversion against the same conversion
/// one pixel pair at a time, and beside them the copy of the RGBA image that the frame loop itself pays per image.
/// </summary>
[MemoryDiagnoser]
public class YuvConversionBenchmark
{
    private const int Width = 1080;
    private const int Height = 1920;

    private readonly byte[] rgba = new byte[Width * Height * 4];
    private readonly byte[] copy = new byte[Width * Height * 4];
    private readonly byte[] yuv = new byte[Yuv420Converter.BufferSize(Width, Height)];

    [GlobalSetup]
    public void Setup() => new Random(3).NextBytes(rgba);

    [Benchmark(Baseline = true)]
    public void Scalar() => Yuv420Converter.ConvertScalar(rgba, Width, Height, yuv);

    [Benchmark]
    public void Vectorised() => Yuv420Converter.Convert(rgba, Width, Height, yuv);

    [Benchmark]
    public void CopyImage() => rgba.CopyTo(copy, 0);
}
