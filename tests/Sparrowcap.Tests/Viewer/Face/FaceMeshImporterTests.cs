/*
 * Checks that an imported face mesh recording appears as one marker cube per point and that the
 * markers follow the playback clock. The fixture generates a recording from a list of point
 * counts, one per record, and Markers collects the resulting cubes from the importer's parent.
 * Tests pause the clock, choose a record and run frames before reading positions. The number of
 * markers is fixed at import, so records with other point counts must fit into it.
 */
using System.Numerics;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Rendering;
using Sparrowcap.Viewer.Face;
using Sparrowcap.Viewer.Playback;

namespace Sparrowcap.Tests.Viewer.Face;

public sealed class FaceMeshImporterTests : IDisposable
{
    private readonly ViewerFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Other children are filtered out by the renderer type. The child order is kept, so markers[i]
    /// belongs to point i, and a missing parent yields an empty list.
    /// </summary>
    private static List<SceneObject> Markers(Sparrowcap.Viewer.Import.JsonDataImporter importer) =>
        importer.importParent?.Children.Where(c => c.GetComponent<PrimitiveRenderer>() is not null).ToList() ?? [];

    [Fact]
    public void One_small_glowing_cube_per_point_each_with_its_own_material_placed_at_ten_times_the_recorded_position()
    {
        var importer = f.Import(ViewerFixture.Meshes(100, 100, 100, 100));
        var clock = importer.GetComponent<UpdateViewerData>()!;
        var markers = Markers(importer);

        Assert.Equal(100, markers.Count);
        Assert.All(markers, m => Assert.Equal(new Vector3(0.01f), m.Transform.LocalScale));
        var materials = markers.Select(m => m.GetComponent<PrimitiveRenderer>()!.Material!).ToList();
        Assert.All(materials, m => Assert.True(m.Unlit));
        // Distinct materials let one marker change its look without touching the others, and the
        // loaded resource itself must not be among them.
        Assert.Equal(100, materials.Distinct().Count());
        Assert.DoesNotContain(f.Engine.Resources.Load<Material>(FaceMeshImporter.MaterialResource), materials);

        clock.pause = true;
        clock.frame = 2;
        f.Frames(2);
        // Record 2, point 7: (0.007, 0.004, −0.03) in metres.
        Assert.Equal(new Vector3(0.07f, 0.04f, -0.3f), markers[7].Transform.Position, new Playback.Vector3Comparer(1e-5f));
    }

    [Fact]
    public void Markers_are_sized_by_the_first_record_with_points_and_short_or_long_records_move_only_what_they_have()
    {
        var importer = f.Import(ViewerFixture.Meshes(0, 0, 5, 3, 8));
        var clock = importer.GetComponent<UpdateViewerData>()!;
        var markers = Markers(importer);
        Assert.Equal(5, markers.Count);
        // Records 0 and 1 are empty, so record 2 with its five points decides the marker count.
        Assert.Equal(2, importer.importParent!.GetComponent<FaceMeshImporter>()!.meshDataListIndex);

        clock.pause = true;
        // Record 2 has to be shown before record 3, because the last two markers are expected to
        // keep the places it gave them.
        clock.frame = 2;
        f.Frames(2);
        clock.frame = 3;
        f.Frames(2);
        // Record 3 has three points: the last two markers keep record 2's places.
        Assert.Equal(new Vector3(0.01f, 0.06f, -0.3f), markers[1].Transform.Position, new Playback.Vector3Comparer(1e-5f));
        Assert.Equal(new Vector3(0.04f, 0.04f, -0.3f), markers[4].Transform.Position, new Playback.Vector3Comparer(1e-5f));

        clock.frame = 4;
        f.Frames(2);
        // Record 4 has eight points for five markers: the first five are applied, here y 0.008
        // times ten, and the other three have no marker to move.
        Assert.Equal(new Vector3(0.04f, 0.08f, -0.3f), markers[4].Transform.Position, new Playback.Vector3Comparer(1e-5f));
    }

    /// <summary>
    /// Two cases are told apart: a recording with no records at all, and one whose records exist
    /// but hold no points.
    /// </summary>
    [Theory]
    [InlineData(new int[0], FaceMeshImporter.NoContentsWarning)]
    [InlineData(new[] { 0, 0, 0 }, FaceMeshImporter.NoPointsWarning)]
    public void A_recording_without_points_shows_nothing_and_says_why_in_the_developer_log(int[] points, string warning)
    {
        var importer = f.Import(ViewerFixture.Meshes(points));

        Assert.Empty(Markers(importer));
        Assert.True(f.Logged(warning));
    }
}
