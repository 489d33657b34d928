using Sparrowcap.Platform.Engine.Diagnostics;
using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Files.Log;

/// <summary>
/// The app-wide message channel: <see cref="Log"/> passes a text and its kind to every subscriber of
/// <see cref="m_Log"/> in subscription order. The manager's own handler always runs first: it writes the text to the
/// developer log and remembers the kind in <see cref="msg"/>, which the message panels read.
/// </summary>
public sealed class LogManager : Singleton<LogManager>
{
    public enum Message
    {
        Notification = 0,
        Warning = 1,
        Error = 2,
        Disable = 3,
    }

    /// <summary>Kind of the latest message.</summary>
    public Message msg = Message.Notification;

#pragma warning disable IDE1006 // the channel's published name
    /// <summary>The subscribers, called in the order they subscribed.</summary>
    public event Action<string, Message>? m_Log;
#pragma warning restore IDE1006

    public int SubscriberCount => m_Log?.GetInvocationList().Length ?? 0;

    /// <summary>Sends a message to every subscriber; a failing subscriber is logged and the others still run.</summary>
    public void Log(string text, Message kind)
    {
        if (m_Log is null)
        {
            return;
        }
        foreach (var subscriber in m_Log.GetInvocationList())
        {
            try
            {
                ((Action<string, Message>)subscriber).Invoke(text, kind);
            }
            catch (Exception e)
            {
                Engine.Log.Failure($"Log message handler failed in {subscriber.Target ?? subscriber.Method.Name}", e);
            }
        }
    }

    protected override void OnEnable() => m_Log = Received + m_Log;

    protected override void OnDisable() => m_Log -= Received;

    private void Received(string text, Message kind)
    {
        Engine.Log.Write(kind switch
        {
            Message.Warning => LogLevel.Warning,
            Message.Error => LogLevel.Error,
            _ => LogLevel.Information,
        }, text);
        msg = kind;
    }
}
