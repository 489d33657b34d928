/*
 * Checks how a message given to the manager's Log method reaches plain m_Log subscribers, the
 * engine's developer log and the message panels that LogFixture builds into its screen scenes.
 * Each test creates a fixture first and then reaches the manager through the static
 * LogFixture.Manager, so the two are tied together by static state and not by a reference. The
 * kind of a message travels twice, as the event's second argument and in the manager's msg. Panels
 * are judged by whether they are active and by their title, text and icon.
 */
using Sparrowcap.Platform.Engine.Diagnostics;
using Sparrowcap.Platform.UI.Widgets;
using static Sparrowcap.Files.Log.LogManager;

namespace Sparrowcap.Tests.Files.Log;

public class LogChannelTests
{
    [Fact]
    public void The_manager_hears_first_writes_the_developer_log_and_remembers_the_kind()
    {
        var f = new LogFixture();
        var heard = new List<string>();
        var manager = LogFixture.Manager;
        // Reading msg inside the callback pins an order: the manager must store the new kind
        // before it raises the event, or an entry would end with the kind of the message before
        // it.
        manager.m_Log += (text, kind) => heard.Add($"{kind}:{text}:{manager.msg}");

        manager.Log("careful", Message.Warning);
        manager.Log("fyi", Message.Notification);

        Assert.Equal(new[] { "Warning:careful:Warning", "Notification:fyi:Notification" }, heard);
        Assert.Contains(new LogLine(LogLevel.Warning, "careful"), f.Engine.Log.Lines);
        Assert.Contains(new LogLine(LogLevel.Information, "fyi"), f.Engine.Log.Lines);
    }

    [Fact]
    public void A_notification_changes_nothing_on_screen_even_while_a_warning_shows()
    {
        var f = new LogFixture();
        f.Load("ScreenA");
        var handler = f.Handler("A");
        Assert.False(handler.displayParent!.ActiveSelf);

        LogFixture.Manager.Log("only for developers", Message.Notification);
        Assert.False(handler.displayParent.ActiveSelf);

        LogFixture.Manager.Log("No Files selected. <br>Please select a file and try again.", Message.Warning);
        // Sent while the warning is up, so the checks below would catch a notification that hid
        // the panel or replaced its title, text or icon.
        LogFixture.Manager.Log("only for developers", Message.Notification);
        Assert.True(handler.displayParent.ActiveSelf);
        Assert.Equal("warning", handler.m_titel!.Value);
        Assert.Equal("<br>No Files selected. <br>Please select a file and try again.", handler.m_message!.Value);
        Assert.Same(LogFixture.WarningPicture, handler.icon!.Sprite);
    }

    [Fact]
    public void A_warning_hidden_by_the_close_button_comes_back_as_an_error()
    {
        var f = new LogFixture();
        f.Load("ScreenA");
        var handler = f.Handler("A");
        LogFixture.Manager.Log("The recording size is to large for the in app viewer. But you can still import the data in blender!", Message.Warning);
        Assert.True(handler.displayParent!.ActiveSelf);

        f.Engine.Find("CloseA")!.GetComponent<Button>()!.Press();
        Assert.False(handler.displayParent.ActiveSelf);

        LogFixture.Manager.Log("Cannot invoke Input method - Json File probaly corrupted.", Message.Error);
        Assert.True(handler.displayParent.ActiveSelf);
        Assert.Equal("operation failed", handler.m_titel!.Value);
        // Value holds the raw markup with its leading <br>, while DisplayedText holds what is
        // drawn, where that tag has become a line break.
        Assert.StartsWith("\nCannot invoke Input method", handler.m_message!.DisplayedText, StringComparison.Ordinal);
        Assert.Same(LogFixture.ErrorPicture, handler.icon!.Sprite);
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("unloaded")]
    public void With_two_panels_a_message_shows_in_both_and_a_gone_panel_is_no_longer_called(string how)
    {
        var f = new LogFixture();
        f.Load("ScreenA");
        f.Load("ScreenB");
        var a = f.Handler("A");
        var b = f.Handler("B");
        LogFixture.Manager.Log("first", Message.Warning);
        Assert.True(a.displayParent!.ActiveSelf && b.displayParent!.ActiveSelf);

        // Kept in a local so that the panel object can still be checked after its scene is
        // unloaded.
        var panelA = a.displayParent;
        if (how == "disabled")
        {
            a.Enabled = false;
        }
        else
        {
            f.Unload("ScreenA");
        }
        LogFixture.Manager.Log("", Message.Disable);
        LogFixture.Manager.Log("second", Message.Error);

        Assert.Equal("<br>second", b.m_message!.Value);
        // A still holds the text it got before it was disabled or unloaded; had it heard the last
        // message, it would read "<br>second" like B.
        Assert.Equal("<br>first", a.m_message!.Value);
        Assert.True(panelA.ActiveSelf);
        Assert.Equal(2, LogFixture.Manager.SubscriberCount);
    }

    [Fact]
    public void A_panel_enabled_again_listens_again()
    {
        var f = new LogFixture();
        f.Load("ScreenA");
        var handler = f.Handler("A");
        handler.Enabled = false;
        handler.Enabled = true;
        LogFixture.Manager.Log("back", Message.Warning);
        LogFixture.Manager.Log("again", Message.Warning);
        Assert.Equal("<br>again", handler.m_message!.Value);
        // Two is also the count in the test above with one panel left, so a panel that subscribed
        // a second time on being enabled would show here as a higher number.
        Assert.Equal(2, LogFixture.Manager.SubscriberCount);
    }

    [Fact]
    public void A_failing_subscriber_is_logged_and_the_others_still_hear_the_message()
    {
        var f = new LogFixture();
        f.Load("ScreenA");
        var manager = LogFixture.Manager;
        manager.m_Log += (_, _) => throw new InvalidOperationException("broken");
        var handler = f.Handler("A");
        // Loading the screen subscribed the panel before the throwing lambda. Removing and adding
        // it again moves it behind the lambda, so the exception comes first and the panel is
        // reached only if the manager carries on after it.
        manager.m_Log -= handler.OnLogReceived;
        manager.m_Log += handler.OnLogReceived;

        manager.Log("still shown", Message.Warning);
        Assert.True(handler.displayParent!.ActiveSelf);
        Assert.Contains(f.Engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("broken", StringComparison.Ordinal));
        // HandleLog takes only the text and finds the kind in msg, so the unknown kind is planted
        // there. It is called directly because an exception thrown under Log would be logged and
        // not reach the test.
        manager.msg = (Message)7;
        Assert.Throws<ArgumentOutOfRangeException>(() => handler.HandleLog("x"));
    }

    [Fact]
    public void A_warning_sent_while_its_screen_starts_is_shown_not_lost()
    {
        var f = new LogFixture();
        f.Load("Loading");
        f.Engine.Step();
        var handler = f.Handler("L");
        Assert.True(handler.displayParent!.ActiveSelf);
        Assert.Equal("<br>" + LogFixture.WarnsWhenStarting.Text, handler.m_message!.Value);
    }
}
