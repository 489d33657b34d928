using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Platform.UI.Layout;

/// <summary>
/// The base of a screen's arrangement that differs between portrait and landscape: <see cref="Arrange"/> runs when
/// the component wakes and again whenever the screen turns between the two.
/// </summary>
public abstract class OrientationLayout : Component
{
    private bool? arrangedLandscape;

    protected internal override void Awake() => ArrangeIfTurned();

    protected internal override void Update() => ArrangeIfTurned();

    /// <summary>Places the screen's parts for the shape; returns false while a part is missing, to try again next frame.</summary>
    protected abstract bool Arrange(bool landscape);

    private void ArrangeIfTurned()
    {
        bool landscape = Engine.Screen.IsLandscape;
        if (arrangedLandscape != landscape && Arrange(landscape))
        {
            arrangedLandscape = landscape;
        }
    }
}
