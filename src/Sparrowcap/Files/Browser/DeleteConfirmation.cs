using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.UI.Graphics;

namespace Sparrowcap.Files.Browser;

/// <summary>
/// Asks before recordings are deleted: "Delete N recordings?", naming them when there are few. Confirming runs the
/// deletion; cancelling or leaving changes nothing.
/// </summary>
public sealed class DeleteConfirmation : Component
{
    /// <summary>Up to this many recordings are named in the question.</summary>
    public const int NamedAtMost = 3;

    public SceneObject? dialog;

    public Text? question;

    public Text? names;

    private Action? confirmed;

    public bool IsAsking => dialog is { ActiveSelf: true };

    public static string Question(int count) => count == 1 ? "Delete 1 recording?" : $"Delete {count} recordings?";

    /// <summary>The names when few, else the first few and how many more; and that it cannot be undone.</summary>
    public static string Details(IReadOnlyList<string> selected)
    {
        string p = FileManagement.GetParagraph();
        string listed = string.Join(p, selected.Take(NamedAtMost));
        if (selected.Count > NamedAtMost)
        {
            listed += p + $"and {selected.Count - NamedAtMost} more";
        }
        return listed + p + p + "This cannot be undone.";
    }

    public void Ask(IReadOnlyList<string> selected, Action onConfirm)
    {
        confirmed = onConfirm;
        if (question is not null)
        {
            question.Value = Question(selected.Count);
        }
        if (names is not null)
        {
            names.Value = Details(selected);
        }
        dialog?.SetActive(true);
    }

    public void Confirm()
    {
        var action = confirmed;
        Cancel();
        action?.Invoke();
    }

    public void Cancel()
    {
        confirmed = null;
        dialog?.SetActive(false);
    }

    protected override void Start() => dialog?.SetActive(false);
}
