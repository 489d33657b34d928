namespace Sparrowcap.Desktop.Rendering;

/// <summary>What a draw needs of the surface shader, which picks the code compiled into its program.</summary>
public readonly record struct SurfaceVariant(bool Blended, Shading Shading, bool EdgeFade, bool Glossy)
{
    /// <summary>The variant of a draw: blended ones discard, and so do every edge fade and point sprite.</summary>
    public static SurfaceVariant Of(bool blendedPass, Shading shading, bool edgeFade, float gloss) =>
        new(blendedPass || edgeFade || shading == Shading.Points, shading, edgeFade, shading == Shading.Lit && gloss > 0f);

    public string Header()
    {
        var header = new System.Text.StringBuilder("#version 330\n");
        if (Blended)
        {
            header.Append("#define BLENDED\n");
        }
        if (Shading == Shading.Lit)
        {
            header.Append("#define LIT\n");
        }
        if (Shading == Shading.Points)
        {
            header.Append("#define POINTS\n");
        }
        if (EdgeFade)
        {
            header.Append("#define EDGE_FADE\n");
        }
        if (Glossy)
        {
            header.Append("#define GLOSSY\n");
        }
        return header.ToString();
    }
}
