using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.UI.Graphics;

namespace Sparrowcap.Files.Log;

/// <summary>
/// A screen's message panel: shows warnings and errors sent through the <see cref="LogManager"/> with a title and
/// an icon, hides on a disable message, and ignores notifications.
/// </summary>
public sealed class LogHandler : Component
{
    public const string WarningTitle = "warning";
    public const string ErrorTitle = "operation failed";

    /// <summary>The message panel, shown and hidden as a whole.</summary>
    public SceneObject? displayParent;

    public Text? m_titel;

    public Text? m_message;

    public Image? icon;

    public Sprite? errorIcon;

    public Sprite? warningIcon;

    /// <summary>The manager this panel subscribed to.</summary>
    public LogManager? logger;

    private bool subscribed;
    private bool shownBeforeStart;
    private bool started;

    // Listening starts as soon as the panel is enabled, so that a message sent by another component of the same
    // screen while it loads is not lost; a panel enabled again (its screen shown again) listens again.
    protected override void OnEnable()
    {
        logger ??= LogManager.GetInstance(Engine);
        Subscribe();
    }

    protected override void Start()
    {
        started = true;
        if (!shownBeforeStart)
        {
            displayParent?.SetActive(false);
        }
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy() => Unsubscribe();

    public void OnLogReceived(string text, LogManager.Message kind) => HandleLog(text);

    /// <summary>Shows or hides the panel by the kind of the latest message.</summary>
    public void HandleLog(string text)
    {
        var kind = logger?.msg ?? LogManager.Message.Notification;
        string title;
        Sprite? picture;
        switch (kind)
        {
            case LogManager.Message.Notification:
                return;
            case LogManager.Message.Warning:
                title = WarningTitle;
                picture = warningIcon;
                break;
            case LogManager.Message.Error:
                title = ErrorTitle;
                picture = errorIcon;
                break;
            case LogManager.Message.Disable:
                displayParent?.SetActive(false);
                return;
            default:
                throw new ArgumentOutOfRangeException(nameof(text), kind, "Unknown message kind.");
        }
        if (m_titel is not null)
        {
            m_titel.Value = title;
        }
        if (m_message is not null)
        {
            m_message.Value = "<br>" + text;
        }
        if (icon is not null)
        {
            icon.Sprite = picture;
        }
        displayParent?.SetActive(true);
        shownBeforeStart |= !started;
    }

    private void Subscribe()
    {
        if (!subscribed && logger is { IsDestroyed: false })
        {
            logger.m_Log += OnLogReceived;
            subscribed = true;
        }
    }

    private void Unsubscribe()
    {
        if (subscribed && logger is { IsDestroyed: false })
        {
            logger.m_Log -= OnLogReceived;
        }
        subscribed = false;
    }
}
