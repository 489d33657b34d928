namespace Sparrowcap.Platform.Sharing;

/// <summary>
/// The system's share sheet. A request is handed over and forgotten: the app neither waits for nor hears the result.
/// Called on the main thread; the sheet takes what it needs from the attachments before it returns, so they may be
/// removed afterwards.
/// </summary>
public interface IShareSheet
{
    void Share(ShareRequest request);
}
