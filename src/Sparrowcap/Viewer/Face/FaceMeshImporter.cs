using System.Collections;
using System.Numerics;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Rendering;
using Sparrowcap.Platform.Engine.Tasks;
using Sparrowcap.Recording.Data;
using Sparrowcap.Viewer.Playback;

namespace Sparrowcap.Viewer.Face;

/// <summary>
/// The face mesh view: one small glowing cube per face mesh vertex, moved each frame to ten times the recorded
/// vertex position. The first record that holds points decides how many cubes there are.
/// </summary>
public sealed class FaceMeshImporter : Component, IInitViewer<MeshDataContainer>, IUpdate<List<SceneObject>, MeshDataContainer>
{
    public const string NoContentsWarning = "recording doesn't have contents";

    public const string NoPointsWarning = "Mesh Data Container doesnt have stored data";

    /// <summary>The material resource each marker gets its own copy of.</summary>
    public const string MaterialResource = "SimpleEmission";

    public const float MarkerSize = 0.01f;

    /// <summary>Recorded positions are in metres of a face; the view shows them ten times larger.</summary>
    public const float PositionScale = 10f;

    /// <summary>The playback clock; set before <see cref="InitViewer"/> runs.</summary>
    public UpdateViewerData? viewHandler;

    /// <summary>The record whose point count sizes the markers; moves past records without points.</summary>
    public int meshDataListIndex;

    public IEnumerator InitViewer(MeshDataContainer data)
    {
        if (data.meshDataList.Count == 0)
        {
            Engine.Log.Warning(NoContentsWarning);
            yield break;
        }
        StartTask(InitFaceGeometry(data));
    }

    /// <summary>Sizes the markers by the first record with points and starts playback.</summary>
    public IEnumerator InitFaceGeometry(MeshDataContainer data)
    {
        int points = 0;
        while (points == 0 && meshDataListIndex < data.meshDataList.Count)
        {
            points = GetPointAmount(data);
        }
        if (points == 0)
        {
            Engine.Log.Warning(NoPointsWarning);
            yield break;
        }
        Clock.SetFrameEnd(data.meshDataList.Count);
        var markers = GeneratePoints(points);
        yield return new WaitForEndOfFrame();
        StartTask(UpdateData(markers, data));
    }

    public IEnumerator UpdateData(List<SceneObject> obj, MeshDataContainer data)
    {
        int frame = Clock.frame;
        // The clock may still stand past a short recording's end for a frame after the end was set.
        if (frame < data.meshDataList.Count)
        {
            var positions = data.meshDataList[frame].pos;
            // Points beyond the markers (a record longer than the one that sized them) are not shown.
            int count = System.Math.Min(positions.Count, obj.Count);
            for (int i = 0; i < count; i++)
            {
                obj[i].Transform.Position = positions[i] * PositionScale;
            }
        }
        yield return new WaitForEndOfFrame();
        StartTask(UpdateData(obj, data));
    }

    /// <summary>The point count of record <see cref="meshDataListIndex"/>; 0, moving on to the next record, when it has none.</summary>
    public int GetPointAmount(MeshDataContainer data)
    {
        int count = data.meshDataList[meshDataListIndex].pos.Count;
        if (count == 0)
        {
            meshDataListIndex++;
        }
        return count;
    }

    public List<SceneObject> GeneratePoints(int meshPoints)
    {
        var material = Engine.Resources.Load<Material>(MaterialResource)
            ?? throw new InvalidOperationException($"The resource \"{MaterialResource}\" is missing.");
        var markers = new List<SceneObject>(System.Math.Max(meshPoints, 0));
        for (int i = 0; i < meshPoints; i++)
        {
            var marker = Engine.CreateObject("Point " + i);
            marker.Transform.Position = Vector3.Zero;
            marker.Transform.LocalScale = new Vector3(MarkerSize);
            var renderer = marker.AddComponent<PrimitiveRenderer>();
            renderer.Shape = PrimitiveShape.Cube;
            renderer.Material = material.Copy();
            marker.SetParent(SceneObject, worldPositionStays: true);
            markers.Add(marker);
        }
        return markers;
    }

    private UpdateViewerData Clock => viewHandler ?? throw new InvalidOperationException("The face mesh view has no playback clock.");
}
