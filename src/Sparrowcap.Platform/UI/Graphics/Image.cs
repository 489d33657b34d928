namespace Sparrowcap.Platform.UI.Graphics;

public enum ImageType
{
    /// <summary>The picture stretched (or fitted, with preserved aspect) to the rectangle, unsliced.</summary>
    Simple,
}

/// <summary>A picture or a plain colour filling its rectangle, optionally with rounded corners.</summary>
public sealed class Image : Graphic
{
    private Sprite? sprite;
    private bool preserveAspect;
    private float cornerRadius;

    /// <summary>The picture; none draws a plain colour.</summary>
    public Sprite? Sprite
    {
        get => sprite;
        set => SetField(ref sprite, value);
    }

    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>Fit the picture inside the rectangle keeping its width-to-height ratio.</summary>
    public bool PreserveAspect
    {
        get => preserveAspect;
        set => SetField(ref preserveAspect, value);
    }

    /// <summary>Radius of rounded corners in canvas units (plain colour only).</summary>
    public float CornerRadius
    {
        get => cornerRadius;
        set => SetField(ref cornerRadius, value);
    }

    /// <summary>Where the picture is drawn inside <paramref name="rect"/>: all of it, or the centred fit.</summary>
    public UiRect DrawRect(UiRect rect)
    {
        if (!preserveAspect || sprite is null || rect.Width <= 0 || rect.Height <= 0)
        {
            return rect;
        }
        float aspect = sprite.Aspect;
        if (rect.Width / rect.Height > aspect)
        {
            float width = rect.Height * aspect;
            return new UiRect(rect.X + (rect.Width - width) / 2, rect.Y, width, rect.Height);
        }
        float height = rect.Width / aspect;
        return new UiRect(rect.X, rect.Y + (rect.Height - height) / 2, rect.Width, height);
    }
}
