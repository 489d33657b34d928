/*
 * Checks how ExportFolderShareSheet saves shared attachments into a folder and how ShareCard
 * presents the outcome. Share copies the files and raises Delivered with the saved paths and the
 * problems; the tests collect these deliveries in a list. The card test attaches a ShareCard to an
 * engine before sharing, steps one frame, then reads the texts and presses the buttons. A
 * temporary folder and a log are made for each test, and Dispose removes the folder.
 */
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Diagnostics;
using Sparrowcap.Platform.Sharing;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Platform.UI.Widgets;
using Sparrowcap.Testing;

namespace Sparrowcap.Platform.Tests.Sharing;

public sealed class ExportFolderShareSheetTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly DeveloperLog log = new();

    public void Dispose() => temp.Dispose();

    private string Exports => temp.Sub("exports");

    [Fact]
    public void Attachments_are_copied_under_free_names_before_share_returns_and_the_request_is_logged()
    {
        string archive = temp.Write("data/rec.zip", "zip bytes");
        // Takes the name rec.zip in advance, so the new copy has to move on to rec-2.zip and leave
        // this file untouched.
        temp.Write("exports/rec.zip", "an earlier export");
        var sheet = new ExportFolderShareSheet(Exports, log);
        var deliveries = new List<ShareDelivery>();
        sheet.Delivered += deliveries.Add;

        sheet.Share(new ShareRequest([archive], "sparrowcap now", "line 1\nline 2"));
        // Deleting the source straight after Share proves that the copy was finished by then; a
        // copy made later would find nothing to read.
        File.Delete(archive);

        Assert.Equal("an earlier export", File.ReadAllText(Exports + "/rec.zip"));
        Assert.Equal("zip bytes", File.ReadAllText(Exports + "/rec-2.zip"));
        Assert.Equal([Exports + "/rec-2.zip"], Assert.Single(deliveries).SavedFiles);
        // No partly written copy may remain under its temporary name.
        Assert.Empty(Directory.GetFiles(Exports, "*.part"));
        // The line feed of the text is logged as a backslash and an n, which keeps the request on
        // one log line.
        Assert.Contains($"Share request: subject \"sparrowcap now\", text \"line 1\\nline 2\", attachments: {archive}", log.Texts);
    }

    /// <summary>
    /// The export folder's path is taken by a plain file and the attachment does not exist. Share
    /// must still return normally and raise one delivery, with no saved files and at least one
    /// problem.
    /// </summary>
    [Fact]
    public void A_missing_attachment_and_an_unusable_export_folder_are_reported_in_the_delivery()
    {
        var sheet = new ExportFolderShareSheet(temp.Write("not-a-folder"), log);
        var deliveries = new List<ShareDelivery>();
        sheet.Delivered += deliveries.Add;

        sheet.Share(new ShareRequest([temp.Sub("gone.zip")], "s", "t"));

        var delivery = Assert.Single(deliveries);
        Assert.Empty(delivery.SavedFiles);
        Assert.NotEmpty(delivery.Problems);
    }

    [Fact]
    public void The_card_shows_subject_text_and_saved_path_and_opens_the_export_folder()
    {
        var opener = new RecordingFolderOpener();
        var engine = new EngineRuntime(new EngineOptions { FolderOpener = opener, Log = log });
        var sheet = new ExportFolderShareSheet(Exports, log);
        ShareCard.Attach(engine, sheet);
        string archive = temp.Write("data/rec.zip", "zip bytes");

        sheet.Share(new ShareRequest([archive], "sparrowcap now", "Attached Files: \nrec\n"));
        engine.Step();

        var texts = engine.FindObjectsOfType<Text>().Select(t => t.Value).ToList();
        Assert.Contains("sparrowcap now", texts);
        Assert.Contains("Attached Files: \nrec\n", texts);
        Assert.Contains("Saved to " + Exports + "/rec.zip", texts);
        engine.Find(ShareCard.OpenFolderButtonName)!.GetComponent<Button>()!.Press();
        // The button passes on the export folder itself, not the path of the saved file.
        Assert.Equal([Exports], opener.Opened);
        engine.Find(ShareCard.CloseButtonName)!.GetComponent<Button>()!.Press();
        // There is no step after the press, so closing must remove the card from lookups at once.
        Assert.Null(engine.Find(ShareCard.OpenFolderButtonName));
    }

    /// <summary>
    /// Stands in for the desktop's file manager: it records each path and reports success, so no
    /// window opens during the test.
    /// </summary>
    private sealed class RecordingFolderOpener : IFolderOpener
    {
        public List<string> Opened { get; } = [];

        public bool OpenFolder(string path)
        {
            Opened.Add(path);
            return true;
        }
    }
}
