using System.Numerics;
using Sparrowcap.Platform.Engine.Rendering;
using Sparrowcap.Platform.UI;
using Sparrowcap.Platform.UI.Graphics;

namespace Sparrowcap.Scenes.UiGallery;

/// <summary>A filled wave built through the UI mesh builder, its colour fading from the base to the crest.</summary>
public sealed class WaveGraphic : MeshGraphic
{
    private int cycles = 2;

    public Color CrestColor { get; set; } = Color.White;

    /// <summary>Whole waves across the width; changing it rebuilds the mesh.</summary>
    public int Cycles
    {
        get => cycles;
        set
        {
            cycles = System.Math.Max(1, value);
            SetVerticesDirty();
        }
    }

    protected override void OnPopulateMesh(UiMeshBuilder mesh, UiRect rect)
    {
        const int Steps = 48;
        for (int i = 0; i <= Steps; i++)
        {
            float t = i / (float)Steps;
            float crest = 0.5f + 0.4f * MathF.Sin(t * cycles * MathF.Tau);
            float x = rect.X + t * rect.Width;
            mesh.AddVertex(new Vector2(x, rect.Y), Color);
            mesh.AddVertex(new Vector2(x, rect.Y + crest * rect.Height), Color.Lerp(Color, CrestColor, crest));
            if (i > 0)
            {
                int b = mesh.VertexCount - 4;
                mesh.AddTriangle(b, b + 2, b + 3);
                mesh.AddTriangle(b, b + 3, b + 1);
            }
        }
    }
}
