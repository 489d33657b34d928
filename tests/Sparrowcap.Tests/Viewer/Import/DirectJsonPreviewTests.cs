/*
 * Checks the shortcut that opens the newest recording in the viewer. The constructor brings up the
 * main scene and adds the component; each test then writes recordings into the fixture's data
 * folder, triggers the shortcut and steps frames. Outcomes are read from the user messages, the
 * loaded scenes and the file manager's viewed marks.
 */
using Sparrowcap.Files.Index;
using Sparrowcap.Files.Log;
using Sparrowcap.Shell.Scenes;
using Sparrowcap.Tests.Shell;
using Sparrowcap.Viewer.Import;

namespace Sparrowcap.Tests.Viewer.Import;

public sealed class DirectJsonPreviewTests : IDisposable
{
    private readonly ViewerFixture f = new();
    private readonly DirectJsonPreview preview;

    public DirectJsonPreviewTests()
    {
        // The screens must be registered and the main scene running before the component is used,
        // since opening the viewer goes through the state machine.
        ShellFixture.RegisterMainBesideEmptyScreens(f.Engine);
        f.Engine.Scenes.LoadNow(SceneNames.Main);
        f.Frames(2);
        preview = f.Engine.CreateObject("View Latest").AddComponent<DirectJsonPreview>();
    }

    public void Dispose() => f.Dispose();

    private string Recording(string stamp, long bytes)
    {
        string folder = f.Data.Sub(stamp + "_cam");
        Directory.CreateDirectory(folder);
        using var pose = File.Create($"{folder}/{stamp}_cam.json");
        // Setting the length gives the file its size without writing content, so a very large
        // recording is cheap to make. The file is closed on return, before the shortcut looks at
        // it.
        pose.SetLength(bytes);
        return pose.Name;
    }

    private bool ViewerLoaded => f.Engine.Scenes.LoadedScenes.Any(s => s.Name == SceneNames.JsonViewer);

    [Fact]
    public void Without_any_recording_it_says_so_instead_of_failing()
    {
        preview.OpenJsonPreview();
        // Thirty frames are as many as a successful opening is given below, so a viewer that
        // loaded late would be noticed.
        f.Frames(30);

        Assert.Equal([(DirectJsonPreview.NoRecordingsMessage, LogManager.Message.Warning)], f.Messages);
        Assert.False(ViewerLoaded);
    }

    [Fact]
    public void The_newest_recording_is_marked_viewed_and_opened_in_the_viewer_after_a_moment()
    {
        Recording("2026-12-23_09-00-00", 10);
        string newest = Recording("2026-12-24_09-00-00", 10);

        preview.OpenJsonPreview();

        // The stored path uses forward slashes, so the platform's own separators are converted
        // before comparing.
        Assert.Equal(newest.Replace('\\', '/'), FileManager.JsonPreview.jsonFilePath);
        Assert.True(FileManager.JsonPreview.viewed);
        Assert.True(FileManager.JsonDirectories[0].viewed);
        // Marking happens at once but loading is delayed: the viewer must be absent after 10
        // frames and present after 30.
        f.Frames(10);
        Assert.False(ViewerLoaded);
        f.Frames(20);
        Assert.True(ViewerLoaded);
        Assert.Equal(StateMachine.State.JsonViewer, StateMachine.GetInstance(f.Engine)!.previousState);
    }

    [Fact]
    public void A_newest_recording_over_the_limit_is_refused_without_being_marked()
    {
        Recording("2026-12-24_09-00-00", 65_000_000);

        preview.OpenJsonPreview();
        f.Frames(30);

        Assert.Equal([(RecordingSizeGate.TooLargeMessage, LogManager.Message.Warning)], f.Messages);
        // The size is checked before the mark is set, so a refused recording still counts as
        // unseen.
        Assert.False(FileManager.JsonDirectories[0].viewed);
        Assert.False(ViewerLoaded);
    }
}
