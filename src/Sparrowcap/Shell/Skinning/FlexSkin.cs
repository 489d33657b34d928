using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.UI;

namespace Sparrowcap.Shell.Skinning;

/// <summary>
/// The root of the Flex family: styles the widget on its own object from a style record when it is created
/// (<see cref="Awake"/>) and whenever <see cref="UpdateUI"/> is called. The work is in <see cref="OnSkinUI"/>.
/// </summary>
public abstract class FlexSkin : Component
{
    /// <summary>Styles again, after a style record changed.</summary>
    public void UpdateUI() => OnSkinUI();

    /// <summary>Applies the style; the base does nothing.</summary>
    public virtual void OnSkinUI()
    {
    }

    protected override void Awake() => OnSkinUI();

    /// <summary>The factor turning style units into canvas units.</summary>
    protected float Factor => ScreenSizeFactor.GetFactor(Engine.Screen).Factor;

    /// <summary>Style units to whole canvas units, truncated towards zero.</summary>
    protected int Whole(float styleUnits) => (int)(Factor * styleUnits);

    /// <summary>A padding given in style units, in whole canvas units.</summary>
    protected RectOffset WholePadding(float left, float right, float top, float bottom) =>
        new(left: Whole(left), right: Whole(right), top: Whole(top), bottom: Whole(bottom));
}
