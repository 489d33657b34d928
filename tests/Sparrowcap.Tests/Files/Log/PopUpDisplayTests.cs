/*
 * Runs pop-ups made from a template in a small engine and checks how long each type lives.
 * NewScreen supplies the engine and the parent object, Show creates, fills and displays one
 * pop-up, and the tests then step frames and watch whether its object is destroyed. Time is the
 * engine's own, so it passes only while a test calls Step.
 */
using System.Numerics;
using Sparrowcap.Files.Log;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.UI;
using Sparrowcap.Platform.UI.Graphics;

namespace Sparrowcap.Tests.Files.Log;

public class PopUpDisplayTests
{
    private static readonly Template m_PopUpTemplate = new("PopUp", o =>
    {
        var popup = o.AddComponent<PopUpDisplay>();
        o.AddComponent<Image>();
        popup.tmp_text = o.CreateChild("Text").AddComponent<Text>();
    });

    private static (EngineRuntime, SceneObject) NewScreen()
    {
        var engine = new EngineRuntime();
        // The pop-ups' parent is a child of the canvas, which is the scene's only root object and
        // therefore RootObjects[0] below.
        engine.Scenes.Register("Screen", s => s.CreateObject("Canvas").AddComponent<Canvas>().SceneObject.CreateChild("PopUps"));
        var scene = engine.Scenes.LoadNow("Screen");
        return (engine, scene.RootObjects[0].FindChild("PopUps")!);
    }

    private static PopUpDisplay Show(EngineRuntime engine, SceneObject parent, PopUpDisplay.PopupType type, float duration, string text)
    {
        var obj = engine.Instantiate(m_PopUpTemplate, Vector3.Zero, Quaternion.Identity);
        // A scale other than one, so that the later check for Vector3.One proves that DisplayPopup
        // resets it.
        obj.Transform.LocalScale = new Vector3(3, 3, 3);
        var popup = obj.GetComponent<PopUpDisplay>()!;
        popup.text = text;
        popup.type = type;
        popup.staticDuration = duration;
        // Comes last because text, type and duration must be in place when the pop-up is
        // displayed.
        popup.DisplayPopup(parent);
        return popup;
    }

    [Fact]
    public void A_notification_goes_about_its_duration_after_display_and_a_static_one_stays()
    {
        var (engine, parent) = NewScreen();
        var note = Show(engine, parent, PopUpDisplay.PopupType.Notification, 8, "Recording stopped");
        // A duration of 0 does not make a static pop-up vanish at once. The U+2028 separators in
        // the text must come out as line breaks.
        var empty = Show(engine, parent, PopUpDisplay.PopupType.Static, 0, "Wow, such empty!\u2028Please record something to \u2028preview and share files");

        Assert.Same(parent, note.SceneObject.Parent);
        Assert.Equal(Vector3.One, note.Transform.LocalScale);
        Assert.Equal("Recording stopped", note.tmp_text!.DisplayedText);
        Assert.Equal("Wow, such empty!\nPlease record something to \npreview and share files", empty.tmp_text!.DisplayedText);
        Assert.True(engine.Log.Contains("Static Popup"));

        float shownAt = engine.Time.Time;
        // The limit of 20 seconds of engine time ends the loop even if the pop-up never goes, so
        // the test fails and does not hang.
        while (!note.SceneObject.IsDestroyed && engine.Time.Time < shownAt + 20)
        {
            engine.Step();
        }
        Assert.True(note.SceneObject.IsDestroyed);
        // Removal can only fall on a frame, so it may come slightly after 8 seconds but not
        // before.
        Assert.InRange(engine.Time.Time - shownAt, 8f, 8.05f);
        Assert.True(engine.Log.Contains("Removed Popup"));
        Assert.False(empty.SceneObject.IsDestroyed);
        Assert.Equal(new[] { empty.SceneObject }, parent.Children);
    }

    [Fact]
    public void A_button_event_pop_up_stays_until_its_parent_goes()
    {
        var (engine, parent) = NewScreen();
        var popup = Show(engine, parent, PopUpDisplay.PopupType.ButtonEvent, 1, "Choose");
        // The duration of 1 passed above must have no effect on this type.
        for (int i = 0; i < 120; i++)
        {
            engine.Step();
        }
        Assert.False(popup.SceneObject.IsDestroyed);
        Assert.False(engine.Log.Contains("Static Popup"));
        engine.Destroy(parent);
        engine.Step();
        Assert.True(popup.SceneObject.IsDestroyed);
    }
}
