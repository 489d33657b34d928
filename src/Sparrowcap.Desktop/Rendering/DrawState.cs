namespace Sparrowcap.Desktop.Rendering;

/// <summary>Which vertex channels a drawn mesh carries.</summary>
public enum MeshLayout
{
    /// <summary>A mesh built from vertex streams: positions, normals and both texture channels.</summary>
    Streams,

    /// <summary>Vertex streams with a colour per vertex.</summary>
    ColoredStreams,

    /// <summary>Raylib's generated cube and spheres: positions, normals and one texture channel.</summary>
    Primitive,

    /// <summary>Lines and trails, drawn through Raylib's own batch and shader.</summary>
    Ribbon,
}

/// <summary>Where a camera's picture is drawn.</summary>
public enum DrawTarget
{
    /// <summary>The window itself.</summary>
    Screen,

    /// <summary>An off-screen picture (a camera's own resolution, a movie's image).</summary>
    Picture,
}

/// <summary>
/// Everything about a draw that makes software GL compile code of its own the first time it meets it: the
/// program (a surface variant, or Raylib's shader for ribbons), the vertex channels, whether a texture of the
/// library or the plain white one is sampled, the target's pixel formats and whether depth is written. Two draws
/// in the same state reuse one compiled pipeline, however their meshes, colours and uniforms differ.
/// </summary>
public readonly record struct DrawState(SurfaceVariant? Surface, MeshLayout Layout, bool Textured, DrawTarget Target, bool WritesDepth)
{
    public static DrawState Mesh(SurfaceVariant surface, MeshLayout layout, bool textured, DrawTarget target, bool writesDepth) =>
        new(surface, layout, textured, target, writesDepth);

    public static DrawState Ribbon(DrawTarget target, bool writesDepth) => new(null, MeshLayout.Ribbon, false, target, writesDepth);

    public override string ToString()
    {
        string program = Surface is { } s
            ? $"{s.Shading}{(s.Blended ? " blended" : "")}{(s.EdgeFade ? " edge-fade" : "")}{(s.Glossy ? " glossy" : "")}"
            : "ribbon";
        return $"{program}, {Layout}, {(Textured ? "textured" : "white")}, {Target}, {(WritesDepth ? "writes depth" : "no depth writes")}";
    }
}
