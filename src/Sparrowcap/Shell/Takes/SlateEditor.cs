using System.Globalization;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.UI.Widgets;
using Sparrowcap.Recording.Takes;

namespace Sparrowcap.Shell.Takes;

/// <summary>
/// The slate chip's editor: the slate's text and the next take's number. "Done" keeps them: a new slate starts at
/// take 1 unless another number was typed.
/// </summary>
public sealed class SlateEditor : Component
{
    public TextField? slate;

    public TextField? number;

    private string openedNumber = "";

    /// <summary>Shows the editor with the slate and number as they stand.</summary>
    public void Open()
    {
        SceneObject.SetActive(true);
        if (slate is not null)
        {
            slate.Value = TakeCounter.Slate(Engine);
        }
        openedNumber = TakeCounter.NextNumber(Engine).ToString(CultureInfo.InvariantCulture);
        if (number is not null)
        {
            number.Value = openedNumber;
        }
    }

    /// <summary>Keeps what was typed and closes the editor.</summary>
    public void Done()
    {
        // Fields still being edited hand their text on first.
        slate?.Submit();
        number?.Submit();
        if (slate is not null)
        {
            TakeCounter.SetSlate(Engine, new string([.. slate.Value.Where(c => !char.IsControl(c))]));
        }
        if (number is not null && number.Value != openedNumber
            && int.TryParse(number.Value, NumberStyles.None, CultureInfo.InvariantCulture, out int next) && next >= 1)
        {
            TakeCounter.SetNextNumber(Engine, next);
        }
        SceneObject.SetActive(false);
    }
}
