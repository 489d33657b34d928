/*
 * Runs a scripted camera session and reads back the Unix permission bits of the data folder and of
 * the single recording folder it leaves. One test lets the run create the data folder, while the
 * other creates it first with wider bits, which must survive the run.
 */
using System.Runtime.Versioning;
using Sparrowcap.Platform.Storage;
using Sparrowcap.Tests.Scenes.Tracking;

namespace Sparrowcap.Tests.App;

/// <summary>Recordings hold a person's face: what the app creates for them is its owner's only.</summary>
[UnsupportedOSPlatform("windows")]
public sealed class PrivateFoldersTests
{
    /// <summary>
    /// The second record ends the take that the first began, so the Single() calls below find one
    /// recording folder.
    /// </summary>
    private const string OneTake = "wait 0.5\nrecord\nwait 0.5\nrecord\nwait 0.3\n";

    private const UnixFileMode Shared = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
        | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;

    [Fact]
    public void A_new_data_folder_and_every_recording_folder_are_created_for_their_owner_only()
    {
        using var run = new TrackingSceneRun();
        run.Run("Camera Tracker", OneTake);

        Assert.Equal(PrivateFiles.FolderMode, File.GetUnixFileMode(run.DataDir));
        Assert.Equal(PrivateFiles.FolderMode, File.GetUnixFileMode(run.Recordings().Single()));
    }

    [Fact]
    public void A_data_folder_that_exists_keeps_its_permissions()
    {
        using var run = new TrackingSceneRun();
        Directory.CreateDirectory(run.DataDir);
        // Set after creation, because the process umask would strip bits from a mode passed to the
        // create call.
        File.SetUnixFileMode(run.DataDir, Shared);

        run.Run("Camera Tracker", OneTake);

        Assert.Equal(Shared, File.GetUnixFileMode(run.DataDir));
        Assert.Equal(PrivateFiles.FolderMode, File.GetUnixFileMode(run.Recordings().Single()));
    }
}
