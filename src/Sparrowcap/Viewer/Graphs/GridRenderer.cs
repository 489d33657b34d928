/*
 * Builds a UI mesh that outlines the cells of a grid. Each mesh pass measures the rectangle,
 * derives the cell size and walks the cells row by row, handing each to DrawCell with a running
 * index. DrawCell reads the cell size from fields, so OnPopulateMesh must have set them first.
 */
using System.Numerics;
using Sparrowcap.Platform.UI;
using Sparrowcap.Platform.UI.Graphics;

namespace Sparrowcap.Viewer.Graphs;

/// <summary>
/// A grid of cell outlines filling the rectangle from its pivot: <see cref="GridSize"/> cells, each a frame of
/// <see cref="thickness"/>, numbered row by row; the cells' insides stay empty.
/// </summary>
public sealed class GridRenderer : MeshGraphic
{
    private float thicknessValue = 10f;
    private (int x, int y) gridSize = (1, 1);
    private float width;
    private float height;
    private float cellWidth;
    private float cellHeight;

#pragma warning disable IDE1006 // the graph's published field name
    public float thickness
#pragma warning restore IDE1006
    {
        get => thicknessValue;
        set
        {
            thicknessValue = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Columns (x) and rows (y).</summary>
    public (int x, int y) GridSize
    {
        get => gridSize;
        set
        {
            gridSize = value;
            SetVerticesDirty();
        }
    }

    protected override void OnPopulateMesh(UiMeshBuilder mesh, UiRect rect)
    {
        width = rect.Width;
        height = rect.Height;
        // Float division, so a count of zero raises no exception; the loops below then draw no
        // cell.
        cellWidth = width / gridSize.x;
        cellHeight = height / gridSize.y;
        int index = 0;
        for (int y = 0; y < gridSize.y; y++)
        {
            for (int x = 0; x < gridSize.x; x++)
            {
                DrawCell(x, y, index, mesh);
                index++;
            }
        }
    }

    /// <summary>One cell's frame: its outer and inner corners, and the band between them as eight triangles.</summary>
    public void DrawCell(int x, int y, int index, UiMeshBuilder builder)
    {
        float xPos = cellWidth * x;
        float yPos = cellHeight * y;
        float w = cellWidth;
        float h = cellHeight;
        // The band is thickness / √2 wide along x and y, which makes the thickness the diagonal
        // distance from an outer corner to its inner one: 10 gives about 7.07. Neighbouring cells
        // each draw their own band, so an inner grid line is two bands wide.
        float d = MathF.Sqrt(thicknessValue * thicknessValue * 0.5f);
        builder.AddVertex(new Vector2(xPos, yPos), Color);
        builder.AddVertex(new Vector2(xPos, yPos + h), Color);
        builder.AddVertex(new Vector2(xPos + w, yPos + h), Color);
        builder.AddVertex(new Vector2(xPos + w, yPos), Color);
        builder.AddVertex(new Vector2(xPos + d, yPos + d), Color);
        builder.AddVertex(new Vector2(xPos + d, yPos + h - d), Color);
        builder.AddVertex(new Vector2(xPos + w - d, yPos + h - d), Color);
        builder.AddVertex(new Vector2(xPos + w - d, yPos + d), Color);
        // Eight vertices per cell, so cells must be added in index order to a builder that started
        // empty: in a 3 × 2 grid, cell (1, 1) has index 4 and owns vertices 32 to 39. An inner
        // corner's number is its outer corner's plus 4.
        int o = 8 * index;
        builder.AddTriangle(o, o + 1, o + 5);
        builder.AddTriangle(o + 5, o + 4, o);
        builder.AddTriangle(o + 1, o + 2, o + 6);
        builder.AddTriangle(o + 6, o + 5, o + 1);
        builder.AddTriangle(o + 2, o + 3, o + 7);
        builder.AddTriangle(o + 7, o + 6, o + 2);
        builder.AddTriangle(o + 3, o, o + 4);
        builder.AddTriangle(o + 4, o + 7, o + 3);
    }
}
