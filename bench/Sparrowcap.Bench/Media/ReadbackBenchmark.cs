using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Sparrowcap.Desktop.Media;

namespace Sparrowcap.Bench.Media;

/// <summary>
/// Reading a freshly drawn 1080×1920 picture back from the graphics card, as the frame loop pays for it: a plain
/// synchronous read (the texture's pixels into new memory) against the movie's way — start copying this picture into
/// a pixel-pack buffer and take the pixels of the copy started two frames ago. Needs a display (run under
/// xvfb-run); the picture lives in a hidden window.
/// </summary>
public class ReadbackBenchmark
{
    private const int Width = 1080;
    private const int Height = 1920;
    private const int Bytes = Width * Height * 4;
    private const int Ring = 3;

    private readonly byte[] destination = new byte[Bytes];
    private readonly uint[] buffers = new uint[Ring];
    private readonly Queue<(int Buffer, nint Fence)> pending = new();
    private RenderTexture2D target;
    private GlPixelPack gl = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(16, 16, "readback benchmark");
        target = Raylib.LoadRenderTexture(Width, Height);
        gl = GlPixelPack.Load();
        for (int i = 0; i < Ring; i++)
        {
            buffers[i] = gl.CreateBuffer(Bytes);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (uint buffer in buffers)
        {
            gl.DeleteBuffer(buffer);
        }
        Raylib.UnloadRenderTexture(target);
        Raylib.CloseWindow();
    }

    /// <summary>Draws a new picture: a full clear in a colour that changes every frame.</summary>
    private void Draw()
    {
        frame++;
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color((byte)frame, (byte)(frame * 3), (byte)(frame * 7), (byte)255));
        Raylib.DrawRectangle(frame % 500, 200, 400, 900, Color.Red);
        Raylib.EndTextureMode();
    }

    [Benchmark(Baseline = true)]
    public unsafe void SynchronousRead()
    {
        Draw();
        void* pixels = Rlgl.ReadTexturePixels(target.Texture.Id, Width, Height, PixelFormat.UncompressedR8G8B8A8);
        new ReadOnlySpan<byte>(pixels, Bytes).CopyTo(destination);
        Raylib.MemFree(pixels);
    }

    [Benchmark]
    public void PixelPackRing()
    {
        Draw();
        if (pending.Count == Ring - 1)
        {
            var (buffer, fence) = pending.Dequeue();
            gl.DeleteFence(fence);
            gl.Read(buffers[buffer], Bytes, pixels => pixels.CopyTo(destination));
        }
        int next = frame % Ring;
        Rlgl.EnableFramebuffer(target.Id);
        pending.Enqueue((next, gl.ReadInto(buffers[next], Width, Height)));
        Rlgl.DisableFramebuffer();
    }
}
