using System.Numerics;

namespace Sparrowcap.Platform.AR;

public readonly record struct ARFaceUpdatedEventArgs(ARFace Face);

/// <summary>
/// A tracked face. Its object's transform is the face's pose (+Z out of the face, +Y up); the mesh is in face space.
/// </summary>
public sealed class ARFace : ARTrackable<ArFaceData>
{
    private readonly List<Vector3> vertices = [];
    private readonly List<int> indices = [];
    private readonly List<Vector2> uvs = [];
    private readonly List<ARBlendShapeCoefficient> blendShapes = [];

    public IReadOnlyList<Vector3> Vertices => vertices;

    /// <summary>Triangle indices into <see cref="Vertices"/>, three per triangle.</summary>
    public IReadOnlyList<int> Indices => indices;

    /// <summary>One texture coordinate per vertex.</summary>
    public IReadOnlyList<Vector2> Uvs => uvs;

    /// <summary>Expression coefficients; empty when the tracking service does not report them.</summary>
    public IReadOnlyList<ARBlendShapeCoefficient> BlendShapeCoefficients => blendShapes;

    /// <summary>Raised whenever the face's pose or mesh changed (every camera frame while it is tracked).</summary>
    public event Action<ARFaceUpdatedEventArgs>? Updated;

    private protected override void CopyFrom(ArFaceData data)
    {
        vertices.Clear();
        vertices.AddRange(data.Vertices);
        indices.Clear();
        indices.AddRange(data.Indices);
        uvs.Clear();
        uvs.AddRange(data.Uvs);
        blendShapes.Clear();
        blendShapes.AddRange(data.BlendShapes);
    }

    internal override void NotifyUpdated()
    {
        GetComponent<ARFaceMeshVisualizer>()?.UpdateMesh();
        Notifications.Raise(Updated, new ARFaceUpdatedEventArgs(this), this, "Face update");
    }
}
