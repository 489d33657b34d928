using System.Diagnostics.CodeAnalysis;

namespace Sparrowcap.Recording;

/// <summary>A recorder that offers its data as one JSON text; collected by the registry, never called by it.</summary>
public interface IJson
{
    [SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The name recorders have always had.")]
    string j_String();
}
