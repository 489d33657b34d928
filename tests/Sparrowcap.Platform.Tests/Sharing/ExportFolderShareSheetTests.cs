/*
 * Checks sharing by export folder: the sheet copies attachments into the folder, logs the request
 * and raises Delivered with the saved files and problems, and a card in the engine shows the
 * outcome. The first tests listen to Delivered directly. The card tests attach the card to an
 * engine and a sheet, share, and step the engine once before they look for its objects. The
 * temporary folder and the log belong to one test instance, and Dispose removes the folder.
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
        // Takes the name rec.zip, so the new copy has to go to rec-2.zip and leave this one as it
        // is.
        temp.Write("exports/rec.zip", "an earlier export");
        var sheet = new ExportFolderShareSheet(Exports, log);
        var deliveries = new List<ShareDelivery>();
        sheet.Delivered += deliveries.Add;

        sheet.Share(new ShareRequest([archive], "sparrowcap now", "line 1\nline 2"));
        // With the source gone straight after Share, a copy still pending at that point would have
        // nothing to read.
        File.Delete(archive);

        Assert.Equal("an earlier export", File.ReadAllText(Exports + "/rec.zip"));
        Assert.Equal("zip bytes", File.ReadAllText(Exports + "/rec-2.zip"));
        Assert.Equal([Exports + "/rec-2.zip"], Assert.Single(deliveries).SavedFiles);
        // A finished share leaves no partly written copy under a .part name.
        Assert.Empty(Directory.GetFiles(Exports, "*.part"));
        // The line feed of the text is expected as a backslash and an n, which keeps the request
        // on one log line.
        Assert.Contains($"Share request: subject \"sparrowcap now\", text \"line 1\\nline 2\", attachments: {archive}", log.Texts);
    }

    [Fact]
    public void A_missing_attachment_and_an_unusable_export_folder_are_reported_in_the_delivery()
    {
        // Write returns the path of a file, so no export folder can exist there. The attachment is
        // missing as well, yet Share must not throw: the failure arrives through one delivery with
        // problems and no saved files.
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
        Assert.Contains(texts, t => t.StartsWith("Saved to ", StringComparison.Ordinal) && t.EndsWith("/rec.zip", StringComparison.Ordinal));
        engine.Find(ShareCard.OpenFolderButtonName)!.GetComponent<Button>()!.Press();
        Assert.Equal([Exports], opener.Opened);
        engine.Find(ShareCard.CloseButtonName)!.GetComponent<Button>()!.Press();
        // The card is gone as soon as the press returns, without another engine step.
        Assert.Null(engine.Find(ShareCard.OpenFolderButtonName));
    }

    /// <summary>
    /// The subject is dropped only when it makes up the whole first line, together with the blank
    /// line after it. "sparrowcap nowadays" merely begins with the subject, so it stays, and a text
    /// that is nothing but the subject becomes empty.
    /// </summary>
    [Theory]
    [InlineData("sparrowcap now\n\nAttached Files: \nrec\n", "Attached Files: \nrec\n")]
    [InlineData("sparrowcap now", "")]
    [InlineData("sparrowcap nowadays\nrec", "sparrowcap nowadays\nrec")]
    [InlineData("Attached Files: \nrec", "Attached Files: \nrec")]
    public void The_card_leaves_out_a_first_line_that_only_repeats_the_subject(string text, string shown) =>
        Assert.Equal(shown, ShareCard.WithoutSubject(text, "sparrowcap now"));

    [Fact]
    public void A_long_saved_path_keeps_the_archives_name_in_view()
    {
        var engine = new EngineRuntime(new EngineOptions { Log = log });
        var sheet = new ExportFolderShareSheet(Exports + "/a/very/long/folder/name/that/does/not/fit/on/one/line/of/the/card", log);
        ShareCard.Attach(engine, sheet);
        string archive = temp.Write("data/2026-12-31_23-05-24_cam.zip", "zip bytes");

        sheet.Share(new ShareRequest([archive], "sparrowcap now", "sparrowcap now"));
        engine.Step();

        var saved = engine.Find("Saved")!.GetComponent<Text>()!.Value;
        Assert.StartsWith("Saved to ", saved, StringComparison.Ordinal);
        Assert.Contains("…", saved, StringComparison.Ordinal);
        // Shortened in the middle: the end of the archive's name stays.
        Assert.EndsWith("_cam.zip", saved, StringComparison.Ordinal);
    }

    /// <summary>
    /// Records the paths it is asked to open and reports success, so a test can check the button
    /// without opening a real folder window.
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
