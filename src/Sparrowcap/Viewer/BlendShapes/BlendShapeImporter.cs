using System.Collections;
using System.Numerics;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Rendering;
using Sparrowcap.Platform.Engine.Tasks;
using Sparrowcap.Recording.Data;
using Sparrowcap.Viewer.Playback;

namespace Sparrowcap.Viewer.BlendShapes;

/// <summary>
/// The blend shape view: a head model whose shape keys follow the recorded expression coefficients, one record per
/// frame, each weight the recorded value × 100.
/// </summary>
public sealed class BlendShapeImporter : Component, IInitViewer<BlendShapeContainter>, IUpdate<SceneObject, BlendShapeContainter>
{
    public const string NoContentsWarning = "data to preview doesnt have contents";

    public const string NoMeshError = "No skinned mesh renderer available to create feature blending";

    /// <summary>The head model's resource template.</summary>
    public const string HeadResource = "SlothHead";

    /// <summary>The head model's deformable mesh; found on the loaded head.</summary>
    public SkinnedMeshRenderer? skinnedMeshRenderer;

    /// <summary>The playback clock; set before <see cref="InitViewer"/> runs.</summary>
    public UpdateViewerData? viewHandler;

    /// <summary>Recorded shape key name → index of the head model's shape key; −1 when the model has none.</summary>
    public Dictionary<string, int> ShapeKeyReferenceDict { get; } = ShapeKeyTable.Rows.ToDictionary(r => r.Recorded, r => r.InitialReference, StringComparer.Ordinal);

    public IEnumerator InitViewer(BlendShapeContainter data)
    {
        if (data.blendShapeData.Count == 0)
        {
            Engine.Log.Warning(NoContentsWarning);
            yield break;
        }
        var template = Engine.Resources.Load<Template>(HeadResource)
            ?? throw new InvalidOperationException($"The resource \"{HeadResource}\" is missing.");
        var head = Engine.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        head.SetParent(SceneObject, worldPositionStays: true);
        skinnedMeshRenderer = head.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true);
        CreateFeatureBlendMapping();
        Clock.SetFrameEnd(data.blendShapeData.Count);
        yield return new WaitForEndOfFrame();
        StartTask(UpdateData(head, data));
    }

    public IEnumerator UpdateData(SceneObject obj, BlendShapeContainter data)
    {
        int frame = Clock.frame;
        // Without a deformable mesh there is nothing to move; the clock may also stand past a short recording's end
        // for a frame after the end was set.
        if (skinnedMeshRenderer is { SharedMesh: not null } mesh && frame < data.blendShapeData.Count)
        {
            foreach (var shape in data.blendShapeData[frame].blendShapes)
            {
                int reference = GetBlendShapeReference(shape.shapeKey);
                if (reference != -1)
                {
                    mesh.SetBlendShapeWeight(reference, shape.value * 100f);
                }
            }
        }
        yield return new WaitForEndOfFrame();
        StartTask(UpdateData(obj, data));
    }

    /// <summary>Replaces every reference with the index of the named shape key in the head model's mesh.</summary>
    public void CreateFeatureBlendMapping()
    {
        if (skinnedMeshRenderer?.SharedMesh is not { } mesh)
        {
            Engine.Log.Error(NoMeshError);
            return;
        }
        foreach (var row in ShapeKeyTable.Rows)
        {
            SetBlendShapeReference(row.Recorded, mesh.GetShapeKeyIndex(row.ModelName));
        }
    }

    /// <summary>The reference stored for a recorded name; −1 for a name that is not one of the table's.</summary>
    public int GetBlendShapeReference(string name) => ShapeKeyReferenceDict.GetValueOrDefault(name, -1);

    public void SetBlendShapeReference(string name, int value) => ShapeKeyReferenceDict[name] = value;

    private UpdateViewerData Clock => viewHandler ?? throw new InvalidOperationException("The blend shape view has no playback clock.");
}
