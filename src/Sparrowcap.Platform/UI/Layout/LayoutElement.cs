using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Platform.UI.Layout;

/// <summary>What a child asks of the layout group above it; negative values mean "not set".</summary>
public sealed class LayoutElement : Component
{
    public float PreferredWidth { get; set; } = -1;

    public float PreferredHeight { get; set; } = -1;

    /// <summary>Share of the group's left-over space (when the group controls that size).</summary>
    public float FlexibleWidth { get; set; } = -1;

    public float FlexibleHeight { get; set; } = -1;

    /// <summary>The group leaves this child where it is.</summary>
    public bool IgnoreLayout { get; set; }
}
