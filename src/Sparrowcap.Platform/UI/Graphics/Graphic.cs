using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Platform.UI.Graphics;

/// <summary>Something the canvas draws in its rectangle; it can be the target of pointer hits.</summary>
public abstract class Graphic : UiComponent
{
    private Color color = Color.White;
    private Color tint = Color.White;

    public Color Color
    {
        get => color;
        set => SetField(ref color, value);
    }

    /// <summary>Multiplies <see cref="Color"/>; a selectable's transition tints its target graphic here.</summary>
    public Color Tint
    {
        get => tint;
        set => SetField(ref tint, value);
    }

    /// <summary>The colour drawn: colour times tint.</summary>
    public Color DrawColor => Tinted(color);

    /// <summary>A colour of this graphic (its own or a vertex's) times the tint.</summary>
    public Color Tinted(Color value) => new(value.R * tint.R, value.G * tint.G, value.B * tint.B, value.A * tint.A);

    /// <summary>Whether pointer hits stop at this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Increases whenever something that changes the look changes, so renderers can cache.</summary>
    public int Version { get; private set; }

    protected void SetDirty() => Version++;

    /// <summary>Stores a look-changing field and marks the graphic changed when the value differs.</summary>
    protected void SetField<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            SetDirty();
        }
    }
}
