/*
 * Drives a text field through the engine's input, as a keyboard would, and checks the text it
 * submits and the label it shows. Typed text and keys are queued on the input and take effect when
 * the engine steps, so each test steps before it looks at the outcome. Editing has to be started
 * first, by Press or by a tap, and ends with Enter or Submit.
 */
using Sparrowcap.Platform.Engine.Input;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Platform.UI.Widgets;

namespace Sparrowcap.Platform.Tests.UI.Widgets;

public sealed class TextFieldTests
{
    private readonly UiFixture ui = new();

    /// <summary>
    /// Backspaces beyond the start do nothing, and tabs and line feeds are not taken in. The emoji
    /// is two UTF-16 units, yet one backspace must remove both, or half a character would remain.
    /// </summary>
    public static TheoryData<bool, string, int, string> Typing => new()
    {
        // digits only, typed, backspaces after it, the text kept
        { false, "Scene 12", 0, "Scene 12" },
        { false, "Scene 12", 3, "Scene" },
        { false, "ab", 5, "" },
        { false, "tab\tand\nline", 0, "tabandline" },
        { true, "12a3", 0, "123" },
        { false, "smile 😀", 1, "smile " },
    };

    [Theory]
    [MemberData(nameof(Typing))]
    public void Typed_characters_are_added_backspace_takes_the_last_away_and_Enter_hands_the_text_on(bool digits, string typed, int backspaces, string kept)
    {
        var field = ui.Add<TextField>("Field", 10, 10, 300, 60);
        field.DigitsOnly = digits;
        // Starts as null so that submitting an empty text, as in the "ab" case, differs from not
        // submitting at all.
        string? submitted = null;
        field.OnSubmit.AddListener(text => submitted = text);

        field.Press();
        ui.Engine.Input.TypeText(typed);
        ui.Engine.Step();
        for (int i = 0; i < backspaces; i++)
        {
            ui.Engine.Input.TapKey(Key.Backspace);
        }
        ui.Engine.Step();
        Assert.True(ui.Engine.Input.TextEntryActive);
        ui.Engine.Input.TapKey(Key.Enter);
        ui.Engine.Step();

        Assert.Equal(kept, submitted);
        Assert.False(field.IsEditing);
        Assert.False(ui.Engine.Input.TextEntryActive);
    }

    [Fact]
    public void The_label_shows_a_caret_while_editing_and_the_placeholder_while_empty_and_the_length_is_capped()
    {
        var field = ui.Add<TextField>("Field", 10, 10, 300, 60);
        field.TargetGraphic = field.SceneObject.AddComponent<Image>();
        field.Label = field.SceneObject.CreateChild("Text").AddComponent<Text>();
        field.Placeholder = "Add a note…";
        field.MaxLength = 4;
        field.Value = "";
        Assert.Equal("Add a note…", field.Label.Value);

        ui.Tap(100, 30);
        ui.Engine.Input.TypeText("abcdef");
        ui.Engine.Step();

        // The cap of four drops "ef", and the caret is only added to the label: it neither counts
        // towards the length nor stays after Submit.
        Assert.Equal("abcd|", field.Label.Value);
        field.Submit();
        Assert.Equal("abcd", field.Label.Value);
    }
}
