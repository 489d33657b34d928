/*
 * Checks how a data folder becomes the list of recordings: which folders count, their order, the
 * stream chosen for preview, its size and the warnings. Most tests write folders into a TempFolder
 * and scan them with a new JsonDirectoryHandler. The last two go through FilebrowserManager and
 * the static FileManager instead, because selection and viewed marks are carried over from the
 * list stored there, not from disk.
 */
using Sparrowcap.Files.Browser;
using Sparrowcap.Files.Index;
using Sparrowcap.Files.Log;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Testing;

namespace Sparrowcap.Tests.Files.Index;

public sealed class JsonDirectoryHandlerTests : IDisposable
{
    private readonly TempFolder temp = new();
    /// <summary>
    /// Built in the constructor because its options need the path of the temporary folder. Its log
    /// is where the tests look for warnings.
    /// </summary>
    private readonly EngineRuntime engine;

    public JsonDirectoryHandlerTests()
    {
        engine = new EngineRuntime(new EngineOptions { PersistentDataPath = temp.Path });
    }

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Uses a new handler each time, so nothing a handler may hold passes from one scan to the
    /// next.
    /// </summary>
    private List<JsonDirectory> Scan() => new JsonDirectoryHandler(engine).GetDirectories(temp.Path);

    /// <summary>A camera recording folder with its pose and intrinsics streams.</summary>
    private string CameraRecording(string stamp, string pose = "{}")
    {
        // The stream that can be previewed carries the same name as its folder, stamp and suffix
        // alike; the length of pose sets the size measured by the scan.
        temp.Write($"{stamp}_cam/{stamp}_cam.json", pose);
        temp.Write($"{stamp}_cam/{stamp}_intrinsics.json", "{}");
        return temp.Sub($"{stamp}_cam");
    }

    [Fact]
    public void An_empty_data_folder_and_one_of_platform_and_app_folders_only_give_no_recordings()
    {
        Assert.Empty(Scan());
        foreach (string kept in new[] { "DCIM Gallery", "Unity", "screenshots" })
        {
            // The file inside is named like a camera stream, so these folders are left out by
            // their own names and not for lack of content.
            temp.Write($"{kept}/2021-05-01_09-04-07_cam.json", "{}");
        }
        Assert.Empty(Scan());
    }

    [Fact]
    public void A_missing_data_folder_gives_no_recordings_and_a_warning()
    {
        var list = new JsonDirectoryHandler(engine).GetDirectories(temp.Sub("gone"));
        Assert.Empty(list);
        Assert.Contains(engine.Log.Texts, t => t.StartsWith("Directory doesn't exist: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_scan_away_from_the_frame_keeps_its_warning_until_it_is_said_on_the_frame()
    {
        // With reportLater the handler collects its warnings during the scan, and they reach the
        // log only when SayReports is called, which belongs on the frame.
        var handler = new JsonDirectoryHandler(engine, reportLater: true);

        Assert.Empty(handler.GetDirectories(temp.Sub("gone")));
        Assert.DoesNotContain(engine.Log.Texts, t => t.StartsWith("Directory doesn't exist: ", StringComparison.Ordinal));

        handler.SayReports();
        Assert.Contains(engine.Log.Texts, t => t.StartsWith("Directory doesn't exist: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Recordings_come_newest_first_by_their_time_stamps_with_the_previewable_stream_found_and_measured()
    {
        CameraRecording("2021-04-30_23-59-59");
        CameraRecording("2021-05-01_09-04-07", new string('x', 1_500_000));
        CameraRecording("2021-05-01_21-04-07");

        var list = Scan();

        Assert.Equal(["2021-05-01_21-04-07_cam", "2021-05-01_09-04-07_cam", "2021-04-30_23-59-59_cam"], list.Select(e => e.dirName));
        var morning = list[1];
        // The sort value is the stamp with its separators taken out, read as one number:
        // 2021-05-01_09-04-07 becomes 20210501090407. A larger number is a later time, so sorting
        // it downward puts the newest first.
        Assert.Equal(20210501090407L, morning.value);
        Assert.Equal(temp.Sub("2021-05-01_09-04-07_cam/2021-05-01_09-04-07_cam.json"), morning.jsonFilePath);
        Assert.Equal(temp.Sub("2021-05-01_09-04-07_cam"), morning.dirPath);
        // 1,500,000 bytes give 1 as whole megabytes and 1.5 as the exact figure.
        Assert.Equal(1, morning.jsonSize);
        Assert.Equal(1.5, morning.jsonMegabytes);
        Assert.Equal(["cam", "intrinsics"], morning.streams.Order());
        Assert.False(morning.active);
    }

    /// <summary>
    /// One count lies just below the number of folders from which the scan goes parallel and one
    /// above it, so both ways must give the same result.
    /// </summary>
    [Theory]
    [InlineData(JsonDirectoryHandler.ParallelFromFolders - 1)]
    [InlineData(JsonDirectoryHandler.ParallelFromFolders + 9)]
    public void Small_and_large_data_folders_scan_alike_every_recording_with_its_stream_and_size(int count)
    {
        var start = new DateTime(2021, 5, 1, 9, 0, 0);
        var stamps = Enumerable.Range(0, count).Select(i => start.AddMinutes(i).ToString("yyyy-MM-dd_HH-mm-ss", System.Globalization.CultureInfo.InvariantCulture)).ToList();
        for (int i = 0; i < count; i++)
        {
            // Sizes repeat as 0, 600,000 and 1,200,000 bytes, so neighbours differ and a size
            // given to the wrong entry shows up as a wrong value among 0, 0.6 and 1.2 megabytes.
            CameraRecording(stamps[i], new string('x', (i % 3) * 600_000));
        }

        var list = Scan();

        // AsEnumerable picks the LINQ Reverse, which returns a new sequence; the Reverse of List
        // turns the list round in place and returns nothing.
        Assert.Equal(stamps.AsEnumerable().Reverse().Select(s => s + "_cam"), list.Select(e => e.dirName));
        Assert.All(list, e => Assert.Equal(["cam", "intrinsics"], e.streams.Order()));
        Assert.Equal(Enumerable.Range(0, count).Reverse().Select(i => (i % 3) * 0.6), list.Select(e => e.jsonMegabytes));
        Assert.All(list, e => Assert.Equal(e.dirPath + "/" + e.dirName + ".json", e.jsonFilePath));
    }

    [Fact]
    public void The_manifest_and_the_movie_beside_the_streams_are_not_listed_as_streams()
    {
        string folder = CameraRecording("2021-05-01_09-04-07");
        temp.Write("2021-05-01_09-04-07_cam/2021-05-01_09-04-07_meta.json", "{}");
        temp.Write("2021-05-01_09-04-07_cam/2021-05-01_09-04-07_REC.mov", "");

        var recording = Assert.Single(Scan());

        Assert.Equal(["cam", "intrinsics"], recording.streams.Order());
        Assert.Equal(folder + "/2021-05-01_09-04-07_cam.json", recording.jsonFilePath);
    }

    [Fact]
    public void Folders_without_a_previewable_stream_are_listed_by_folder_name_after_the_recordings()
    {
        temp.Write("2021-05-01_10-00-00_cam/2021-05-01_10-00-00_intrinsics.json", "{}");
        // This folder does hold a cam stream, but its own suffix is intrinsics. The preview is
        // looked for under the suffix of the folder, so the entry stays without one.
        temp.Write("2021-05-01_11-00-00_intrinsics/2021-05-01_11-00-00_cam.json", "{}");
        CameraRecording("2020-01-01_00-00-00");

        var list = Scan();

        Assert.Equal("2020-01-01_00-00-00_cam", list[0].dirName);
        // Without a stream the sort value is 0, which puts these behind even a recording of 2020.
        // Their order among themselves is not promised, so the names are sorted before comparing.
        Assert.Equal(["2021-05-01_10-00-00_cam", "2021-05-01_11-00-00_intrinsics"], list.Skip(1).Select(e => e.dirName).Order());
        Assert.All(list.Skip(1), e =>
        {
            Assert.Null(e.jsonFilePath);
            Assert.Equal(0, e.jsonSize);
            Assert.Equal(0L, e.value);
        });
    }

    [Fact]
    public void A_face_recording_previews_its_face_stream_not_the_mesh_geometry()
    {
        const string stamp = "2021-05-01_09-04-07";
        // The name of the mesh file also begins with the stamp and "_face", so a match on the
        // beginning alone could pick it; only the exact name may win.
        temp.Write($"{stamp}_face/{stamp}_face_mesh.json", "{}");
        temp.Write($"{stamp}_face/{stamp}_face.json", "{}");
        temp.Write($"{stamp}_face/{stamp}_f-pose.json", "{}");

        var entry = Assert.Single(Scan());

        Assert.Equal($"{stamp}_face", entry.dirName);
        Assert.EndsWith($"/{stamp}_face.json", entry.jsonFilePath);
    }

    /// <summary>
    /// The two lengths sit on either side of a whole megabyte: 64,999,999 / 1,000,000 is 64.999999
    /// and is cut to 64, not rounded to 65.
    /// </summary>
    [Theory]
    [InlineData(64_999_999L, 64)]
    [InlineData(65_000_000L, 65)]
    public void The_size_is_whole_decimal_megabytes_cut_toward_zero(long bytes, int megabytes)
    {
        string folder = CameraRecording("2021-05-01_09-04-07");
        using (var stream = File.OpenWrite(folder + "/2021-05-01_09-04-07_cam.json"))
        {
            stream.SetLength(bytes);
        }
        Assert.Equal(megabytes, Assert.Single(Scan()).jsonSize);
    }

    [Fact]
    public void A_folder_gone_between_listing_and_searching_is_reported_and_kept_without_a_stream()
    {
        var messages = new List<(string, LogManager.Message)>();
        LogManager.GetInstance(engine)!.m_Log += (text, kind) => messages.Add((text, kind));
        // The folder is never created, which gives the search the same state as one deleted after
        // the listing. The entry comes back as the same object with no path, and one warning names
        // the folder.
        var entry = new JsonDirectory { dirPath = temp.Sub("2021-05-01_09-04-07_cam"), dirName = "2021-05-01_09-04-07_cam" };

        var result = new JsonDirectoryHandler(engine).AssignJsonPathForPreview(entry.dirPath, "cam", entry);

        Assert.Same(entry, result);
        Assert.Null(result.jsonFilePath);
        Assert.Equal([("folder doesn't contain valid json contents <br><br>" + entry.dirPath, LogManager.Message.Warning)], messages);
    }

    [Fact]
    public void A_selection_and_viewed_mark_survive_a_rescan_in_the_same_run_but_not_a_restart()
    {
        CameraRecording("2021-05-01_09-04-07");
        CameraRecording("2021-05-01_21-04-07");
        // The result is stored in FileManager because the next scan takes its marks from there.
        FileManager.JsonDirectories = FilebrowserManager.GetUpdatedDirectories(temp.Path);
        FileManager.JsonDirectories[1].active = true;
        FileManager.JsonDirectories[1].viewed = true;
        // The newer recording moves the marked one from index 1 to index 2, so the marks must
        // follow the recording and not its position. Assert.Same further down shows that the
        // earlier object itself is used again.
        CameraRecording("2021-05-02_08-00-00");

        var rescanned = FilebrowserManager.GetUpdatedDirectories(temp.Path);

        Assert.Equal([false, false, true], rescanned.Select(e => e.active));
        Assert.True(rescanned[2].viewed);
        Assert.Same(FileManager.GetRecentDirectories[1], rescanned[2]);

        // A second engine on the same folder plays the part of a restart: the files are unchanged,
        // yet no mark may come back. KeepAlive holds the engine reachable until the scan is over.
        var restarted = new EngineRuntime(new EngineOptions { PersistentDataPath = temp.Path });
        Assert.All(FilebrowserManager.GetUpdatedDirectories(temp.Path), e => Assert.False(e.active || e.viewed));
        GC.KeepAlive(restarted);
    }

    [Fact]
    public void Entries_without_a_previewable_stream_are_new_objects_on_every_scan()
    {
        // A folder with no stream to preview is still listed, but the rescan makes a new entry for
        // it, so the selection set below is lost even within the same run.
        temp.Write("notes/readme.txt");
        FileManager.JsonDirectories = FilebrowserManager.GetUpdatedDirectories(temp.Path);
        FileManager.JsonDirectories[0].active = true;

        Assert.False(Assert.Single(FilebrowserManager.GetUpdatedDirectories(temp.Path)).active);
    }
}
