using System.Numerics;
using Raylib_cs;
using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Desktop.Rendering;

/// <summary>
/// Off-screen pictures for cameras that draw at a resolution of their own (a device camera's coarser image): the
/// camera draws into a texture of that size, which is then stretched, smoothly filtered, over the screen. One
/// texture per size is kept for the next frames.
/// </summary>
internal sealed class LowResolutionTargets : IDisposable
{
    private readonly Dictionary<PixelSize, RenderTexture2D> targets = [];

    /// <summary>Sends the following drawing into the texture of <paramref name="size"/>.</summary>
    public void Begin(PixelSize size)
    {
        if (!targets.TryGetValue(size, out var target))
        {
            target = Raylib.LoadRenderTexture(size.Width, size.Height);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            targets[size] = target;
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(target);
    }

    /// <summary>Ends the drawing into the texture of <paramref name="size"/> and stretches it over the whole screen.</summary>
    public void EndAndShow(PixelSize size)
    {
        Raylib.EndTextureMode();
        var texture = targets[size].Texture;
        Rlgl.DisableDepthTest();
        // Render textures are stored bottom row first: the source rectangle's negative height turns them upright.
        Raylib.DrawTexturePro(
            texture,
            new Rectangle(0, 0, texture.Width, -texture.Height),
            new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()),
            Vector2.Zero,
            0f,
            Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    public void Dispose()
    {
        foreach (var target in targets.Values)
        {
            Raylib.UnloadRenderTexture(target);
        }
        targets.Clear();
    }
}
