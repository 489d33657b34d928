using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Platform.AR;

/// <summary>Keeps a mesh of an AR component on the same object, for a mesh renderer on the object to draw.</summary>
public abstract class ARMeshVisualizer<TSource> : Component where TSource : class
{
    public Mesh Mesh { get; } = new();

    private protected TSource? Source { get; private set; }

    protected internal override void Awake()
    {
        Source = GetComponent<TSource>();
        if (GetComponent<MeshRenderer>() is { } renderer)
        {
            renderer.Mesh = Mesh;
        }
    }

    protected internal override void OnEnable() => UpdateMesh();

    /// <summary>Rebuilds the mesh from the source's current data.</summary>
    internal abstract void UpdateMesh();
}
