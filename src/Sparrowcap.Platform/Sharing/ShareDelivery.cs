namespace Sparrowcap.Platform.Sharing;

/// <summary>What the export-folder share sheet did with a request: where each attachment was saved, and what failed.</summary>
public sealed record ShareDelivery(ShareRequest Request, string Folder, IReadOnlyList<string> SavedFiles, IReadOnlyList<string> Problems);
