using System.Diagnostics.CodeAnalysis;

namespace Sparrowcap.Recording;

/// <summary>A recorder with a short name, which is also its file suffix; the first one names the recording folder.</summary>
public interface IPrefix
{
    [SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The name recorders have always had.")]
    string j_Prefix();
}
