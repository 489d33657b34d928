using Raylib_cs;
using Sparrowcap.Platform.Engine.Diagnostics;

namespace Sparrowcap.Desktop.Rendering;

/// <summary>
/// What the scene renderers of one window draw with: the draw pass, the surface shader's compiled programs, the
/// texture library, the GPU meshes and the drawers. The window's renderer and the movie's share one set, so that the
/// movie's renderer, made when a recording with a movie starts, neither makes the textures again nor compiles its
/// programs and draw states on that frame; the draw states the window prepared serve both. The set lives while a
/// renderer holds it, and a new window (a new GL context) gets a new one.
/// </summary>
internal sealed class RendererResources
{
    private static RendererResources? m_Current;

    private readonly nint context;
    private int holders;

    private RendererResources(DeveloperLog log, nint context)
    {
        this.context = context;
        Pass = new DrawPass(log);
        Shader = new SurfaceShader(log, Pass);
        Textures = new TextureLibrary(log);
        Meshes = new MeshCache(log);
        Primitives = new PrimitiveDrawer(Shader, Textures);
        Drawers = [Primitives, new MeshDrawer(Shader, Textures, Meshes), new RibbonDrawer(Textures, Pass)];
    }

    public DrawPass Pass { get; }

    public SurfaceShader Shader { get; }

    public TextureLibrary Textures { get; }

    public MeshCache Meshes { get; }

    public PrimitiveDrawer Primitives { get; }

    public IRendererDrawer[] Drawers { get; }

    /// <summary>The set of the current window, made when it has none; every call is matched by one <see cref="Release"/>.</summary>
    public static unsafe RendererResources Hold(DeveloperLog log)
    {
        nint window = (nint)Raylib.GetWindowHandle();
        if (m_Current is not { } current || current.context != window)
        {
            current = new RendererResources(log, window);
            m_Current = current;
        }
        current.holders++;
        return current;
    }

    /// <summary>Lets go of the set; the last holder frees it.</summary>
    public void Release()
    {
        if (--holders > 0)
        {
            return;
        }
        if (m_Current == this)
        {
            m_Current = null;
        }
        Primitives.Dispose();
        Meshes.Dispose();
        Textures.Dispose();
        Shader.Dispose();
    }
}
