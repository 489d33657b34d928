/*
 * Paints the UI with Raylib once per Draw call, turning bottom-left UI coordinates into top-left
 * window ones through UiDraw. Draw collects each root canvas's draw list and sends each item one
 * of two ways: DrawClipped paints it straight to the window, while a run of items under one
 * CachedLayer goes to DrawLayer, which shows a stored picture and calls Paint only when that is
 * out of date. Both ways end in DrawGraphic, which picks the routine for images, text or meshes.
 * The stored pictures and the fonts are GPU resources held until Dispose.
 */
using System.Numerics;
using Raylib_cs;
using Sparrowcap.Desktop.Rendering;
using Sparrowcap.Desktop.Window;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.UI;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Platform.UI.Typography;
using UiImage = Sparrowcap.Platform.UI.Graphics.Image;
using UiText = Sparrowcap.Platform.UI.Graphics.Text;

namespace Sparrowcap.Desktop.UI;

/// <summary>
/// Draws every canvas over the 3D view, in the canvases' drawing order: images (plain colour with rounded corners,
/// or an icon), rich text in the UI font, and mesh graphics, each clipped by the masks above it.
/// </summary>
public sealed class UiRenderer : IOverlayRenderer, IDisposable
{
    private readonly UiFonts fonts;
    private readonly List<Canvas> canvases = [];
    /// <summary>
    /// Holds one canvas's draw list at a time; the from and to of DrawLayer and Paint are indexes
    /// into it, so they are meaningless once the next canvas is collected.
    /// </summary>
    private readonly List<UiDrawItem> items = [];
    /// <summary>
    /// Each picture is as large as the screen, not the layer, and is owned here: Paint unloads it
    /// when the size changes or the layer's object is destroyed, Dispose unloads the rest.
    /// </summary>
    private readonly Dictionary<CachedLayer, (long Signature, RenderTexture2D Picture)> layers = [];

    /// <summary>
    /// Loading the fonts uploads textures, so the Raylib window must already be open.
    /// </summary>
    public UiRenderer(EngineRuntime engine)
    {
        fonts = new UiFonts(engine.Log);
    }

    public IFontMetrics FontMetrics => fonts;

    /// <summary>The UI typeface, for other overlays to draw in the same look.</summary>
    public UiFonts Fonts => fonts;

    public void Draw(EngineRuntime engine)
    {
        int height = engine.Screen.Height;
        var screen = new UiRect(0, 0, engine.Screen.Width, height);
        Canvas.RootCanvasesInDrawOrder(engine, canvases);
        foreach (var canvas in canvases)
        {
            canvas.FontMetrics = fonts;
            float scale = canvas.ScaleFactor;
            canvas.CollectDrawList(items);
            for (int i = 0; i < items.Count; i++)
            {
                var item = items[i];
                if (LayerOf(item.Graphic) is { } layer)
                {
                    // Gathers the consecutive items of the same layer. If items 3, 4 and 5 share
                    // one, end becomes 6, and i is set to 5 so that the loop's own increment moves
                    // on to 6.
                    int end = i + 1;
                    while (end < items.Count && LayerOf(items[end].Graphic) == layer)
                    {
                        end++;
                    }
                    DrawLayer(layer, i, end, scale, screen, height);
                    i = end - 1;
                    continue;
                }
                DrawClipped(item, scale, screen, height);
            }
        }
    }

    private void DrawClipped(UiDrawItem item, float scale, UiRect screen, int height)
    {
        var visible = item.VisibleRect;
        if (visible.Width <= 0 || visible.Height <= 0)
        {
            return;
        }
        // A clip equal to the whole screen cuts nothing, so the scissor calls are left out for it.
        bool clipped = item.Clip != screen;
        if (clipped)
        {
            var clip = UiDraw.ToWindow(item.Clip, height);
            Raylib.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
        }
        // The finally ends the scissor even if drawing throws; otherwise it would go on cutting
        // whatever is drawn next.
        try
        {
            DrawGraphic(item, scale, height);
        }
        finally
        {
            if (clipped)
            {
                Raylib.EndScissorMode();
            }
        }
    }

    /// <summary>The cached layer a graphic is drawn in, if any: the nearest one above it.</summary>
    private static CachedLayer? LayerOf(Graphic graphic)
    {
        // The walk starts at the graphic's own object, so a layer on that object counts too, and
        // with nested layers the inner one wins.
        for (var obj = graphic.SceneObject; obj is not null; obj = obj.Parent)
        {
            if (obj.GetComponent<CachedLayer>() is { } layer)
            {
                return layer;
            }
        }
        return null;
    }

    /// <summary>
    /// The graphics <paramref name="from"/> to <paramref name="to"/> of the draw list, all in <paramref name="layer"/>:
    /// painted into the layer's picture when one of them changed, then the picture shown.
    /// </summary>
    private void DrawLayer(CachedLayer layer, int from, int to, float scale, UiRect screen, int height)
    {
        var place = layer.RectTransform.ScreenRect;
        long signature = HashCode.Combine(place, to - from, screen);
        for (int i = from; i < to; i++)
        {
            // Multiplying by 31 makes the order count: from 0, terms 5 then 7 give 162, but 7 then
            // 5 give 222. A graphic's change repaints the picture only if it shows up here, so
            // whatever alters a graphic's look has to alter its Version.
            signature = signature * 31 + items[i].Graphic.Version + items[i].Graphic.GetHashCode();
        }
        int width = (int)screen.Width;
        // When the layer has no entry yet, cached is the default tuple, whose picture Id of 0
        // tells Paint that there is nothing to reuse or unload.
        if (!layers.TryGetValue(layer, out var cached) || cached.Signature != signature || cached.Picture.Texture.Width != width || cached.Picture.Texture.Height != height)
        {
            cached = Paint(layer, cached, from, to, scale, screen, height, signature);
        }
        // With a height of 800 and a place at Y 100 that is 50 high, window.Y is 650 and the
        // source's Y comes back to 100; the negative source height does the flipping.
        var window = UiDraw.ToWindow(place, height);
        // Render textures are stored bottom row first: the source is read upside down.
        var source = new Rectangle(window.X, height - window.Y - window.Height, window.Width, -window.Height);
        // The first item's clip stands for the whole run, because Paint draws the items without
        // clipping. Intersecting with the layer's rectangle also hides whatever its graphics paint
        // outside it.
        var clip = items[from].Clip.Intersect(place);
        if (clip.Width <= 0 || clip.Height <= 0)
        {
            return;
        }
        var clipWindow = UiDraw.ToWindow(clip, height);
        Raylib.BeginScissorMode((int)MathF.Floor(clipWindow.X), (int)MathF.Floor(clipWindow.Y), (int)MathF.Ceiling(clipWindow.Width), (int)MathF.Ceiling(clipWindow.Height));
        // The picture holds colours already multiplied by their alpha.
        Rlgl.SetBlendFactors(GlOne, GlOneMinusSrcAlpha, GlFuncAdd);
        // Raylib applies custom factors when the mode begins, so they have to be set before this
        // call.
        Raylib.BeginBlendMode(BlendMode.Custom);
        Raylib.DrawTexturePro(cached.Picture.Texture, source, window, Vector2.Zero, 0f, Color.White);
        Raylib.EndBlendMode();
        Raylib.EndScissorMode();
    }

    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private (long Signature, RenderTexture2D Picture) Paint(CachedLayer layer, (long Signature, RenderTexture2D Picture) cached, int from, int to, float scale, UiRect screen, int height, long signature)
    {
        var picture = cached.Picture;
        if (picture.Id == 0 || picture.Texture.Width != (int)screen.Width || picture.Texture.Height != height)
        {
            if (picture.Id != 0)
            {
                Raylib.UnloadRenderTexture(picture);
            }
            picture = Raylib.LoadRenderTexture((int)screen.Width, height);
        }
        // The picture has the screen's size, so the graphics are painted at the same coordinates
        // as in the window.
        Raylib.BeginTextureMode(picture);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        // Colours are blended as usual, alpha adds up as coverage does, so the picture is premultiplied.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        // For example, white at alpha 0.5 over the cleared picture stores colour 0.5 and alpha
        // 0.5. Ordinary alpha blending would store alpha 0.25, and the layer would look too thin
        // when shown.
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        for (int i = from; i < to; i++)
        {
            DrawGraphic(items[i], scale, height);
        }
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        // Pictures of destroyed layers are released here, during a repaint. ToList finishes the
        // search before the loop removes entries from the dictionary.
        foreach (var gone in layers.Keys.Where(l => l.SceneObject.IsDestroyed).ToList())
        {
            Raylib.UnloadRenderTexture(layers[gone].Picture);
            layers.Remove(gone);
        }
        layers[layer] = (signature, picture);
        return (signature, picture);
    }

    private void DrawGraphic(UiDrawItem item, float canvasScale, int screenHeight)
    {
        // The X scale serves both axes for corner radii and text sizes.
        float pixelsPerUnit = canvasScale * item.Graphic.RectTransform.CanvasScale.X;
        var color = RaylibConvert.ToRaylib(item.Graphic.DrawColor);
        switch (item.Graphic)
        {
            case UiImage image:
                DrawImage(image, item.ScreenRect, pixelsPerUnit, screenHeight, color);
                break;
            case UiText text:
                DrawText(text, item.ScreenRect, pixelsPerUnit, screenHeight);
                break;
            case MeshGraphic mesh:
                DrawMesh(mesh, canvasScale, screenHeight);
                break;

        }
    }

    private static void DrawImage(UiImage image, UiRect screenRect, float pixelsPerUnit, int screenHeight, Color color)
    {
        if (color.A == 0)
        {
            return;
        }
        var rect = UiDraw.ToWindow(image.DrawRect(screenRect), screenHeight);
        // An icon that the painter does not draw falls through to the plain rectangle below.
        if (image.Sprite is { } sprite && IconPainter.IsIcon(sprite.Name) && IconPainter.Draw(sprite.Name, rect, color))
        {
            return;
        }
        UiDraw.RoundedRect(rect, image.CornerRadius * pixelsPerUnit, color);
    }

    private void DrawText(UiText text, UiRect screenRect, float pixelsPerUnit, int screenHeight)
    {
        if (text.Value.Length == 0)
        {
            return;
        }
        var lines = text.Layout(fonts);
        float fontPixels = text.FontSize * pixelsPerUnit;
        float lineHeight = fonts.LineHeight(text.FontSize) * pixelsPerUnit;
        var topLeft = new Vector2(screenRect.X, screenHeight - screenRect.Top);
        var baseColor = text.DrawColor;
        foreach (var line in lines)
        {
            // Centres the glyphs in the taller line box: at font size 20 and 2 pixels per unit,
            // the line is 50 pixels and the font 40, so the text starts 5 pixels down.
            float y = topLeft.Y + line.Top * pixelsPerUnit + (lineHeight - fontPixels) / 2;
            foreach (var run in line.Runs)
            {
                // A run's own colour replaces the text's, but its alpha is multiplied by the
                // text's, so fading the text fades coloured runs too.
                var runColor = run.Color is { } c ? c with { A = c.A * baseColor.A } : baseColor;
                var color = RaylibConvert.ToRaylib(runColor);
                // Snaps each run to whole pixels; the underline starts from the same snapped
                // position and so stays in line with its run.
                var position = new Vector2(MathF.Round(topLeft.X + (line.X + run.X) * pixelsPerUnit), MathF.Round(y));
                Raylib.DrawTextEx(fonts.For(run.Style), run.Text, position, fontPixels, 0, color);
                if ((run.Style & FontStyle.Underline) != 0)
                {
                    float underline = position.Y + fontPixels * 1.02f;
                    float thickness = MathF.Max(1, fontPixels / 14);
                    Raylib.DrawLineEx(new Vector2(position.X, underline), new Vector2(position.X + run.Width * pixelsPerUnit, underline), thickness, color);
                }
            }
        }
    }

    /// <summary>The mesh's vertices go through the rectangle's own mapping, so only the canvas scale is applied here.</summary>
    private static void DrawMesh(MeshGraphic graphic, float canvasScale, int screenHeight)
    {
        var mesh = graphic.Mesh;
        var rect = graphic.RectTransform;
        var indices = mesh.Indices;
        var vertices = mesh.Vertices;
        Rlgl.Begin(DrawMode.Triangles);
        // Each three indices make a triangle; one or two left over at the end are ignored.
        for (int i = 0; i + 2 < indices.Count; i += 3)
        {
            var a = vertices[indices[i]];
            var b = vertices[indices[i + 1]];
            var c = vertices[indices[i + 2]];
            var pa = UiDraw.ToWindow(rect.LocalToCanvasPoint(a.Position) * canvasScale, screenHeight);
            var pb = UiDraw.ToWindow(rect.LocalToCanvasPoint(b.Position) * canvasScale, screenHeight);
            var pc = UiDraw.ToWindow(rect.LocalToCanvasPoint(c.Position) * canvasScale, screenHeight);
            // Raylib culls triangles of the other winding. In window coordinates (0,0), (10,0),
            // (0,10) gives a cross product of 100, so the last two corners are swapped, along with
            // their vertices so that each colour stays at its corner.
            if (UiDraw.Cross(pa, pb, pc) > 0)
            {
                (pb, pc) = (pc, pb);
                (b, c) = (c, b);
            }
            Vertex(pa, graphic.Tinted(a.Color));
            Vertex(pb, graphic.Tinted(b.Color));
            Vertex(pc, graphic.Tinted(c.Color));
        }
        Rlgl.End();
    }

    /// <summary>
    /// Must be called between Rlgl.Begin and End, with the colour set first, because rlgl gives
    /// each vertex the colour current at that moment.
    /// </summary>
    private static void Vertex(Vector2 position, Platform.Engine.Rendering.Color color)
    {
        var c = RaylibConvert.ToRaylib(color);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(position.X, position.Y);
    }

    /// <summary>
    /// Has to run while the window is still open, since unloading needs its graphics context.
    /// Clearing the dictionary keeps a second call from unloading the pictures again.
    /// </summary>
    public void Dispose()
    {
        foreach (var (_, picture) in layers.Values)
        {
            Raylib.UnloadRenderTexture(picture);
        }
        layers.Clear();
        fonts.Dispose();
    }
}
