using Sparrowcap.Platform.Engine.Diagnostics;
using Sparrowcap.Platform.Storage;

namespace Sparrowcap.Platform.Sharing;

/// <summary>
/// The share sheet of a desktop (and of headless runs): each attachment is copied into an export folder the user
/// can reach, under a free name, before <see cref="Share"/> returns — so a clean-up of the originals right after
/// cannot take it away — and the request is written to the developer log. <see cref="Delivered"/> then tells
/// what was saved where.
/// </summary>
public sealed class ExportFolderShareSheet(string exportFolder, DeveloperLog log) : IShareSheet
{
    private const string PartialSuffix = ".part";

    public string ExportFolder { get; } = exportFolder;

    /// <summary>Raised after each request, on the thread that shared.</summary>
    public event Action<ShareDelivery>? Delivered;

    public void Share(ShareRequest request)
    {
        log.Info($"Share request: subject \"{request.Subject}\", text \"{request.Text.ReplaceLineEndings("\\n")}\", attachments: {(request.Attachments.Count == 0 ? "none" : string.Join(", ", request.Attachments))}");
        var saved = new List<string>();
        var problems = new List<string>();
        try
        {
            PrivateFiles.CreateFolder(ExportFolder);
            foreach (string attachment in request.Attachments)
            {
                if (Save(attachment) is { } target)
                {
                    saved.Add(target);
                }
                else
                {
                    problems.Add($"{Path.GetFileName(attachment)} is gone");
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Cannot save the shared files in {ExportFolder}: {e.Message}");
            problems.Add(e.Message);
        }
        foreach (string file in saved)
        {
            log.Info($"Shared file saved as {file}");
        }
        Delivered?.Invoke(new ShareDelivery(request, ExportFolder, saved, problems));
    }

    // Copied beside its final name first, so a copy cut short never looks like a whole one.
    private string? Save(string attachment)
    {
        if (!File.Exists(attachment))
        {
            log.Warning($"Shared file {attachment} does not exist");
            return null;
        }
        string target = FreeFileName.For(ExportFolder + "/" + Path.GetFileName(attachment), Path.GetExtension(attachment), p => File.Exists(p) || Directory.Exists(p));
        string partial = target + PartialSuffix;
        try
        {
            PrivateFiles.Copy(attachment, partial, overwrite: true);
            File.Move(partial, target, overwrite: false);
            return target;
        }
        catch
        {
            File.Delete(partial);
            throw;
        }
    }
}
