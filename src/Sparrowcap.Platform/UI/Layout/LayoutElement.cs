using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Platform.UI.Layout;

/// <summary>What a child asks of the layout group above it; negative values mean "not set".</summary>
public sealed class LayoutElement : Component
{
    private float preferredWidth = -1;

    public float PreferredWidth
    {
        get => preferredWidth;
        set => SceneChanges.Set(ref preferredWidth, value);
    }

    private float preferredHeight = -1;

    public float PreferredHeight
    {
        get => preferredHeight;
        set => SceneChanges.Set(ref preferredHeight, value);
    }

    /// <summary>Share of the group's left-over space (when the group controls that size).</summary>
    private float flexibleWidth = -1;

    public float FlexibleWidth
    {
        get => flexibleWidth;
        set => SceneChanges.Set(ref flexibleWidth, value);
    }

    private float flexibleHeight = -1;

    public float FlexibleHeight
    {
        get => flexibleHeight;
        set => SceneChanges.Set(ref flexibleHeight, value);
    }

    /// <summary>The group leaves this child where it is.</summary>
    private bool ignoreLayout;

    public bool IgnoreLayout
    {
        get => ignoreLayout;
        set => SceneChanges.Set(ref ignoreLayout, value);
    }
}
