/*
 * Compares vertex counts across the two face streams of a recording. Check first asks
 * CheckGeometry for the vertex count of the geometry stream's mesh, then measures each update of
 * the face mesh stream against it. With no count from the geometry, the first update that holds
 * vertices sets it. Streams that are not well formed are passed over, and findings go to the
 * shared ProblemList.
 */
using Sparrowcap.Recording.Data;

namespace Sparrowcap.Recording.Validation;

/// <summary>
/// The face streams against the geometry: the geometry holds one mesh (none when no complete mesh was seen) whose
/// triangles and texture coordinates fit its vertices, and every face update holds that many vertices, or none
/// when no face was tracked.
/// </summary>
internal sealed class FaceMeshCheck : IRecordingCheck
{
    public void Check(RecordingStreams streams, ProblemList problems)
    {
        // Null means no count is known yet, which differs from 0: a geometry mesh with an empty
        // pos gives 0, and then each update that holds vertices is reported.
        int? vertices = null;
        if (streams.WellFormed(RecordingStream.FaceMeshGeometry) is { } geometry)
        {
            vertices = CheckGeometry(geometry, problems);
        }
        if (streams.WellFormed(RecordingStream.FaceMesh) is not { } mesh)
        {
            return;
        }
        int index = 0;
        foreach (var record in mesh.Records!.Value.EnumerateArray())
        {
            int count = record.GetProperty("pos").GetArrayLength();
            if (count > 0)
            {
                // Takes effect only while no count is known. Without geometry, updates of 0, 4, 4
                // and 5 vertices skip the first, set 4 at the second and report the last.
                vertices ??= count;
                if (count != vertices)
                {
                    problems.Add(mesh.Name, mesh.LineOf(index), $"update {record.GetProperty("frame").GetInt32()} holds {count} vertices, the face mesh {vertices}");
                }
            }
            // Counts empty updates too, so that the index passed to LineOf stays the record's
            // position in the stream.
            index++;
        }
    }

    private static int? CheckGeometry(StreamFile geometry, ProblemList problems)
    {
        var meshes = geometry.Records!.Value;
        if (meshes.GetArrayLength() == 0)
        {
            return null;
        }
        if (meshes.GetArrayLength() > 1)
        {
            // Index 1 is the second mesh, the first one too many. The checks below go on with mesh
            // 0 alone.
            problems.Add(geometry.Name, geometry.LineOf(1), $"holds {meshes.GetArrayLength()} meshes, not one");
        }
        var mesh = meshes[0];
        int vertices = mesh.GetProperty("pos").GetArrayLength();
        int uvs = mesh.GetProperty("uvs").GetArrayLength();
        var indices = mesh.GetProperty("indices");
        if (uvs != vertices)
        {
            problems.Add(geometry.Name, geometry.LineOf(0), $"holds {uvs} texture coordinates for {vertices} vertices");
        }
        if (indices.GetArrayLength() % 3 != 0)
        {
            problems.Add(geometry.Name, geometry.LineOf(0), $"holds {indices.GetArrayLength()} triangle indices, not a multiple of three");
        }
        // Valid indices run from 0 to vertices - 1, so with 4 vertices an index of 4 is counted.
        // The total makes one problem instead of one for each bad index.
        int outside = indices.EnumerateArray().Count(i => i.GetInt32() < 0 || i.GetInt32() >= vertices);
        if (outside > 0)
        {
            problems.Add(geometry.Name, geometry.LineOf(0), $"{outside} triangle indices name no vertex (the mesh has {vertices})");
        }
        return vertices;
    }
}
