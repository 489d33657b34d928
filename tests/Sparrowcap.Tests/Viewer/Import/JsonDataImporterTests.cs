/*
 * Checks how JsonDataImporter picks an import from the text of a recording, and what is left in
 * the scene when that import succeeds or fails. The table test calls the static validation on
 * bytes alone, while the others hand text to ViewerFixture, where Open returns right after
 * OpenFile and Import also steps the engine until parsing has ended. Results are read from the
 * importer's flags, the scene, the engine log and the messages sent to the user. xUnit makes a new
 * instance for each case, so no engine or message list is shared.
 */
using System.Text;
using Sparrowcap.Files.Log;
using Sparrowcap.Viewer.Import;

namespace Sparrowcap.Tests.Viewer.Import;

public sealed class JsonDataImporterTests : IDisposable
{
    private readonly ViewerFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Validation looks for key texts and does not parse: "blendShapeData" counts because it
    /// contains "blend", but "BlendShapeData" differs in case and does not. Where a text holds two
    /// keys, the blend row wins.
    /// </summary>
    [Theory]
    [InlineData("{\"cameraPoseList\":[]}", true, "cameraPoseList", "ImportPoseData")]
    [InlineData("{\"meshDataList\":[]}", true, "meshDataList", "ImportFaceMeshData")]
    [InlineData("{\"blendShapeData\":[{\"blendShapes\":[]}]}", true, "blend", "ImportBlendShapeData")]
    [InlineData("{\"meshDataList\":[],\"blend\":1}", true, "blend", "ImportBlendShapeData")]
    [InlineData("{\"cameraPoseList\":[],\"blendShapeData\":[]}", true, "blend", "ImportBlendShapeData")]
    [InlineData("{\"BlendShapeData\":[]}", false, "", null)]
    [InlineData("{\"points\":[]}", false, "", null)]
    [InlineData("", false, "", null)]
    public void Validation_finds_the_last_key_text_of_the_table_that_the_text_holds(string text, bool successful, string type, string? method)
    {
        var response = JsonDataImporter.ValidateJsonFile(Encoding.UTF8.GetBytes(text));

        Assert.Equal((successful, type, method), (response.Successful, response.JsonDataType, response.MethodName));
    }

    [Fact]
    public void A_text_without_a_key_text_starts_no_import_and_tells_the_user()
    {
        var importer = f.Open("{\"anchorData\":[]}", out bool started);
        f.Frames(3);

        Assert.False(started);
        Assert.Contains((JsonDataImporter.NoKeyTextMessage, LogManager.Message.Error), f.Messages);
        Assert.True(f.Logged("Cannot invoke Input method - Json File probaly corrupted"));
        // The null method name and the empty type both print as nothing, hence the two spaces
        // before "valid".
        Assert.True(f.Logged("method: , title:  valid: False"));
        Assert.Null(importer.importParent);
    }

    [Fact]
    public void A_camera_pose_stream_cut_off_before_its_closing_brackets_is_refused_and_builds_nothing()
    {
        // Removes the closing "]}" only. The key text survives, so validation passes and the
        // failure comes from the parse.
        string text = ViewerFixture.Poses(5)[..^2];

        var importer = f.Import(text);

        Assert.True(f.Logged("method: ImportPoseData, title: cameraPoseList valid: True"));
        // The flag tells which kind was chosen, not that it was built, so it stays true after a
        // failed parse.
        Assert.True(importer.poseData);
        Assert.False(importer.importSucess);
        Assert.Null(importer.importParent);
        Assert.Null(f.Engine.Find(JsonDataImporter.ImportParentName));
        Assert.True(f.Logged(JsonDataImporter.PoseParseWarning));
        Assert.Contains((JsonDataImporter.ParseFailureMessage, LogManager.Message.Error), f.Messages);
    }

    /// <summary>
    /// Both texts break off after a comma. The log warning differs by kind, but the message to the
    /// user is the same.
    /// </summary>
    [Theory]
    [InlineData("{\"meshDataList\":[{\"pos\":[],\"frame\":1},", JsonDataImporter.FaceMeshParseWarning)]
    [InlineData("{\"blendShapeData\":[{\"blendShapes\":[{\"value\":0.5,", JsonDataImporter.BlendShapeParseWarning)]
    public void Face_mesh_and_blend_shape_streams_that_do_not_parse_leave_no_parent_and_say_so(string text, string warning)
    {
        var importer = f.Import(text);

        Assert.False(importer.importSucess);
        Assert.Null(f.Engine.Find(JsonDataImporter.ImportParentName));
        Assert.True(f.Logged(warning));
        Assert.Contains((JsonDataImporter.ParseFailureMessage, LogManager.Message.Error), f.Messages);
    }

    [Fact]
    public void A_camera_pose_recording_is_built_under_its_own_import_parent_with_the_gizmo_first()
    {
        var importer = f.Import(ViewerFixture.Poses(10));

        Assert.True(importer.importSucess);
        var parent = Assert.IsType<Platform.Engine.Core.SceneObject>(importer.importParent);
        Assert.Same(importer.SceneObject, parent.Parent);
        // The gizmo's place matters because the playback tests fetch it as Children[0].
        Assert.Equal("TrailGizmos", parent.Children[0].Name);
        Assert.True(parent.Children[0].ActiveSelf);
        Assert.Empty(f.Messages);
    }
}
