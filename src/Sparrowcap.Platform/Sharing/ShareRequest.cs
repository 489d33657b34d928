namespace Sparrowcap.Platform.Sharing;

/// <summary>What is handed to the share sheet: files to attach, a subject and a text.</summary>
public sealed record ShareRequest(IReadOnlyList<string> Attachments, string Subject, string Text);
