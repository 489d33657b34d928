namespace Sparrowcap.Platform.UI.Graphics;

/// <summary>
/// A graphic that builds its own triangles. Subclasses fill the builder in <see cref="OnPopulateMesh"/>; the mesh is
/// rebuilt when a field changed (<see cref="SetVerticesDirty"/>) or the rectangle changed size.
/// </summary>
public abstract class MeshGraphic : Graphic
{
    private readonly UiMeshBuilder builder = new();
    private bool dirty = true;
    private UiRect builtFor;

    /// <summary>How many times the mesh was built (rebuilds happen only when needed).</summary>
    public int BuildCount { get; private set; }

    /// <summary>The current mesh, rebuilt first if it is stale.</summary>
    public UiMeshBuilder Mesh
    {
        get
        {
            var rect = RectTransform.Rect;
            if (dirty || rect != builtFor)
            {
                builder.Clear();
                OnPopulateMesh(builder, rect);
                builtFor = rect;
                dirty = false;
                BuildCount++;
                SetDirty();
            }
            return builder;
        }
    }

    /// <summary>Fills the builder with vertices in the rectangle's space (origin at the pivot).</summary>
    protected abstract void OnPopulateMesh(UiMeshBuilder mesh, UiRect rect);

    /// <summary>Call from setters of fields that change the triangles.</summary>
    protected void SetVerticesDirty()
    {
        dirty = true;
        SetDirty();
    }
}
