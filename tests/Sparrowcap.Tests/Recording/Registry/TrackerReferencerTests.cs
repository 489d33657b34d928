/*
 * Checks when the recorders listed with TrackerReferencer join the TrackingDataManager: which
 * preference values let them in, in which order and frame, and when a changed preference takes
 * effect. Open starts a fixture whose scene comes from Build, with preferences set through a
 * callback, and the tests then run frames and read the manager's prefixes. The camera pose
 * recorder registers itself and so appears whatever the preferences say.
 */
using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.Engine.Scenes;
using Sparrowcap.Platform.Storage;
using Sparrowcap.Recording;
using Sparrowcap.Recording.Camera;
using Sparrowcap.Recording.Data;
using Sparrowcap.Recording.Registry;
using Sparrowcap.Scenes.Tracking;

namespace Sparrowcap.Tests.Recording.Registry;

public sealed class TrackerReferencerTests : IDisposable
{
    /// <summary>
    /// Holds one fixture for Dispose to release, so a test should call Open only once; a second
    /// call would drop the first undisposed.
    /// </summary>
    private ArRecordingFixture? fixture;

    public void Dispose() => fixture?.Dispose();

    /// <summary>A scene with the camera pose recorder (which registers itself) and two listed recorders, "second" listed first.</summary>
    private static void Build(Scene scene, IArTrackingService service)
    {
        var parts = TrackingSceneParts.Build(scene, service);
        parts.AddRecorder<CameraPoseHandler>("Camera Pose");
        // "second" comes first so that list order differs from alphabetical order. The name
        // becomes both the stream's suffix, which shows up as the prefix, and the stem of the
        // preference key, as in "secondKey".
        foreach (string name in new[] { "second", "first" })
        {
            var recorder = parts.AddRecorder<PoseRecorder>(name);
            recorder.stream = RecordingStream.CameraPose with { Suffix = name };
            parts.Reference(recorder, name + "Key");
        }
    }

    private ArRecordingFixture Open(Action<PreferenceStore>? preferences = null)
    {
        fixture = new ArRecordingFixture(Build, preferences: preferences);
        return fixture;
    }

    private static string[] Prefixes(TrackingDataManager manager) => [.. manager.prefixs.Select(p => p.j_Prefix())];

    /// <summary>
    /// Null stands for a preference that was never stored, which the tracker reads as -1.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(-1, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(3, true)]
    public void A_listed_recorder_takes_part_only_while_its_preference_is_above_0(int? stored, bool registered)
    {
        var f = Open(store =>
        {
            // "second" is always switched on, so a missing "first" is due to its own preference
            // and not to the list being skipped.
            store.SetInt("secondKey", 1);
            if (stored is { } value)
            {
                store.SetInt("firstKey", value);
            }
        }).Settle();

        Assert.Equal(registered ? ["cam", "second", "first"] : ["cam", "second"], Prefixes(f.Manager));
        // Index 1 is "first", the later of the two in the list; its value is filled in even when
        // it does not take part.
        Assert.Equal(stored ?? -1, f.Engine.FindObjectOfType<TrackerReferencer>()!.Trackers[1].value);
    }

    [Fact]
    public void Listed_recorders_register_in_list_order_two_frame_ends_after_the_self_registering_ones()
    {
        var f = Open(store =>
        {
            store.SetInt("firstKey", 1);
            store.SetInt("secondKey", 1);
        });

        f.Frames(1);
        Assert.Equal(["cam"], Prefixes(f.Manager));
        Assert.True(f.Engine.Log.Contains("Started Referencing"));
        f.Frames(1);
        Assert.Equal(["cam", "second", "first"], Prefixes(f.Manager));
        // More frames must not register anyone again: one self-registering and two listed
        // recorders stay 3.
        f.Frames(3);
        Assert.Equal(3, f.Manager.inits.Count);

        // The first self-registering recorder names the folder.
        f.Press();
        Assert.EndsWith("_cam", f.Folder);
    }

    [Fact]
    public void A_preference_changed_while_the_scene_is_loaded_counts_from_the_next_load()
    {
        var f = Open().Settle();
        f.Engine.Preferences.SetInt("firstKey", 1);
        // Three frames are more than the two that registration takes, so a late reaction to the
        // change would show here.
        f.Frames(3);
        Assert.Equal(["cam"], Prefixes(f.Manager));

        // Loading builds the scene again and the preferences are read anew. "second" stays out
        // because its key was never set.
        f.Engine.Scenes.LoadNow(ArRecordingFixture.SceneName);
        f.Settle();
        Assert.Equal(["cam", "first"], Prefixes(f.Manager));
    }
}
