using Raylib_cs;

namespace Sparrowcap.Desktop.Media;

/// <summary>
/// The two off-screen pictures and the pixel-pack buffers of one capture size. Software OpenGL allocates a picture's
/// memory on its first draw and a buffer's on its first copy, so each is made and touched once before use: a step at a
/// time when made ahead (so no frame carries them all), or all at once when a capture starts without them.
/// </summary>
internal sealed class CaptureSurfaces
{
    private int stepsDone;

    public CaptureSurfaces(int width, int height, int bufferCount)
    {
        Width = width;
        Height = height;
        Bytes = width * height * 4;
        Buffers = new uint[bufferCount];
    }

    public int Width { get; }

    public int Height { get; }

    public int Bytes { get; }

    public RenderTexture2D[] Targets { get; } = new RenderTexture2D[2];

    public uint[] Buffers { get; }

    /// <summary>A picture made, a picture cleared, for each picture; then a buffer made and filled, for each buffer.</summary>
    private int StepCount => Targets.Length * 2 + Buffers.Length;

    /// <summary>Takes the next step; true once every step is done.</summary>
    /// <exception cref="InvalidOperationException">A picture could not be made.</exception>
    public bool Advance(GlPixelPack gl)
    {
        if (stepsDone < StepCount)
        {
            Step(gl, stepsDone);
            stepsDone++;
        }
        return stepsDone == StepCount;
    }

    /// <summary>Takes every step not yet taken.</summary>
    public void Complete(GlPixelPack gl)
    {
        while (!Advance(gl))
        {
        }
    }

    private void Step(GlPixelPack gl, int step)
    {
        if (step < Targets.Length * 2)
        {
            int target = step / 2;
            if (step % 2 == 0)
            {
                Targets[target] = Raylib.LoadRenderTexture(Width, Height);
                if (Targets[target].Id == 0)
                {
                    throw new InvalidOperationException($"an off-screen picture of {Width}×{Height} could not be made");
                }
            }
            else
            {
                Raylib.BeginTextureMode(Targets[target]);
                Raylib.ClearBackground(Color.Black);
                Raylib.EndTextureMode();
            }
            return;
        }
        int buffer = step - Targets.Length * 2;
        Buffers[buffer] = gl.CreateBuffer(Bytes);
        Rlgl.EnableFramebuffer(Targets[0].Id);
        try
        {
            gl.DeleteFence(gl.ReadInto(Buffers[buffer], Width, Height));
        }
        finally
        {
            Rlgl.DisableFramebuffer();
        }
    }

    /// <summary>Releases what has been made.</summary>
    public void Release(GlPixelPack gl)
    {
        foreach (uint buffer in Buffers)
        {
            if (buffer != 0)
            {
                gl.DeleteBuffer(buffer);
            }
        }
        foreach (var target in Targets)
        {
            if (target.Id != 0)
            {
                Raylib.UnloadRenderTexture(target);
            }
        }
        Array.Clear(Buffers);
        Array.Clear(Targets);
        stepsDone = 0;
    }
}
