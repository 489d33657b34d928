using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Recording.Takes;

namespace Sparrowcap.Shell.Takes;

/// <summary>
/// The tracking screen's slate chip: what the next take will be called ("Scene 12 · Take 3"); it follows the slate
/// and the take number wherever they are changed (its editor, a script, a recording that counts on).
/// </summary>
public sealed class SlateChip : Component
{
    public Text? label;

    private string shownSlate = "";
    private int shownNumber;

    protected override void OnEnable() => Refresh(force: true);

    protected override void Update() => Refresh(force: false);

    private void Refresh(bool force)
    {
        string slate = TakeCounter.Slate(Engine);
        int number = TakeCounter.NextNumber(Engine);
        if (!force && slate == shownSlate && number == shownNumber)
        {
            return;
        }
        shownSlate = slate;
        shownNumber = number;
        if (label is not null)
        {
            label.Value = TakeCounter.Describe(slate, number);
        }
    }
}
