namespace Sparrowcap.Platform.UI.Graphics;

/// <summary>
/// Marks an object whose graphics (its own and its descendants') change seldom but cost much to draw, such as
/// hundreds of overlapping lines: a renderer may paint them once into a picture of the layer's rectangle and show
/// that picture until one of them changes (a graphic's <see cref="Graphic.Version"/>, one more or one less, or the
/// layer's place on the screen).
/// </summary>
public sealed class CachedLayer : UiComponent
{
}
