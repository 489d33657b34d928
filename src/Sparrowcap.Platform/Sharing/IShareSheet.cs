using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Platform.Sharing;

/// <summary>
/// The system's share sheet. A request is handed over and forgotten: the app neither waits for nor hears the result.
/// Called on the main thread; the sheet takes what it needs from the attachments before it returns, so they may be
/// removed afterwards.
/// </summary>
public interface IShareSheet
{
    /// <summary>Each engine's share sheet, put in by the app's composition; none logs the requests and shares nothing.</summary>
    static EngineSlot<IShareSheet> Installed { get; } = new();

    void Share(ShareRequest request);
}
