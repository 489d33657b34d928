namespace Sparrowcap.Platform.Engine.Rendering;

/// <summary>How a renderer is drawn: a colour, an optional named texture and named float properties.</summary>
public sealed class Material(string name)
{
    /// <summary>The float property for a lit surface's highlight: 0 matt (the default) to 1 shiny.</summary>
    public const string GlossProperty = "_Gloss";

    /// <summary>The float property that marks a closed mesh wound outwards (1): the window draws its front faces only.</summary>
    public const string SingleSidedProperty = "_SingleSided";

    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);

    public string Name { get; } = name;

    public Color Color { get; set; } = Color.White;

    /// <summary>Name of a texture the renderer knows (for example a procedural pattern); null for none.</summary>
    public string? TextureName { get; set; }

    /// <summary>Emissive materials ignore lighting.</summary>
    public bool Unlit { get; set; }

    public void SetFloat(string property, float value) => floats[property] = value;

    public float GetFloat(string property, float fallback = 0f) => floats.TryGetValue(property, out var v) ? v : fallback;

    public bool HasProperty(string property) => floats.ContainsKey(property);

    public Material Copy()
    {
        var m = new Material(Name) { Color = Color, TextureName = TextureName, Unlit = Unlit };
        foreach (var (k, v) in floats)
        {
            m.floats[k] = v;
        }
        return m;
    }
}
