using System.Globalization;
using Sparrowcap.Files.Log;
using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Recording.Recovery;

/// <summary>
/// Tells the user which interrupted recordings were recovered at the start. The message waits until a screen with
/// a message panel listens (the start-up sequence has none), then goes out once and the notice removes itself.
/// </summary>
public sealed class RecoveryNotice : Component
{
    /// <summary>The message, empty when there is nothing to tell.</summary>
    public string message = "";

    /// <summary>
    /// One line per recording: "Recovered the interrupted recording NAME (N frames)" and what became of its movie; for
    /// a complete recording, what became of its movie; for one that cannot be repaired, that it is set aside and how
    /// to have it tried again.
    /// </summary>
    public static string MessageFor(IEnumerable<RecoveredRecording> recordings) => string.Join("<br>", recordings.Select(Line));

    private static string Line(RecoveredRecording r) =>
        r.SetAside is { } why
            ? $"The interrupted recording {r.Name} cannot be repaired ({why}). It is left as it is; delete {r.Name}/{RecordingRecovery.SetAsideMarker} to have it tried again."
            : r.StreamsWereComplete
            ? $"The recording {r.Name}: {r.MovieNote}"
            : string.Create(CultureInfo.InvariantCulture, $"Recovered the interrupted recording {r.Name} ({r.Frames} frames)") + (r.MovieNote is { } note ? "; " + note : "");

    protected override void Update()
    {
        // The log manager's own handler is always subscribed; one more is a message panel.
        if (message.Length > 0 && LogManager.GetInstance(Engine) is { SubscriberCount: > 1 } logger)
        {
            logger.Log(message, LogManager.Message.Warning);
            message = "";
            Engine.Destroy(SceneObject);
        }
    }
}
