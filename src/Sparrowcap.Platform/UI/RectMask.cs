using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Platform.UI;

/// <summary>Clips everything below its object to its rectangle, for drawing and for hits.</summary>
public sealed class RectMask : Component
{
}
