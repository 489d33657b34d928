using System.Text;
using Sparrowcap.Platform.Engine.Input;
using Sparrowcap.Platform.UI.Events;
using Sparrowcap.Platform.UI.Graphics;

namespace Sparrowcap.Platform.UI.Widgets;

/// <summary>
/// A one-line text field: a tap (or a script's press) starts editing, typed characters are added at the end and
/// Backspace takes the last one away, Enter or Escape ends editing and raises <see cref="OnSubmit"/> with the text.
/// While it edits, keys are the field's: the simulated device does not move with them.
/// </summary>
public sealed class TextField : Selectable, IPointerClickHandler, IPressable
{
    private readonly StringBuilder text = new();

    /// <summary>Shows the text (with a caret while editing) or the placeholder.</summary>
    public Text? Label { get; set; }

    public string Placeholder { get; set; } = "";

    public int MaxLength { get; set; } = 200;

    /// <summary>Takes only the digits 0 to 9 (a number field).</summary>
    public bool DigitsOnly { get; set; }

    /// <summary>Raised with the text when editing ends.</summary>
    public UiEvent<string> OnSubmit { get; } = new();

    public bool IsEditing { get; private set; }

    public string Value
    {
        get => text.ToString();
        set
        {
            text.Clear();
            Append(value);
            Show();
        }
    }

    public void OnPointerClick(PointerEventData pointer) => Press();

    /// <summary>Starts editing.</summary>
    public void Press()
    {
        if (!IsInteractable || IsEditing)
        {
            return;
        }
        IsEditing = true;
        Engine.Input.TextEntryActive = true;
        Show();
    }

    /// <summary>Ends editing and hands the text on.</summary>
    public void Submit()
    {
        if (!IsEditing)
        {
            return;
        }
        IsEditing = false;
        Engine.Input.TextEntryActive = false;
        Show();
        OnSubmit.Invoke(Value);
    }

    protected internal override void Update()
    {
        if (!IsEditing)
        {
            return;
        }
        var input = Engine.Input;
        bool changed = false;
        if (input.TypedText.Length > 0)
        {
            changed = Append(input.TypedText);
        }
        for (int i = input.GetKeyPresses(Key.Backspace); i > 0 && text.Length > 0; i--)
        {
            text.Length -= char.IsLowSurrogate(text[^1]) && text.Length > 1 ? 2 : 1;
            changed = true;
        }
        if (changed)
        {
            Show();
        }
        if (input.GetKeyPresses(Key.Enter) > 0 || input.GetKeyPresses(Key.Escape) > 0)
        {
            Submit();
        }
    }

    protected internal override void OnDisable()
    {
        Submit();
        base.OnDisable();
    }

    private bool Append(string typed)
    {
        int before = text.Length;
        foreach (char c in typed)
        {
            if (text.Length >= MaxLength)
            {
                break;
            }
            if (!char.IsControl(c) && (!DigitsOnly || char.IsAsciiDigit(c)))
            {
                text.Append(c);
            }
        }
        return text.Length != before;
    }

    private void Show()
    {
        if (Label is null)
        {
            return;
        }
        string value = text.ToString();
        Label.Value = IsEditing ? value + "|" : value.Length > 0 ? value : Placeholder;
    }
}
