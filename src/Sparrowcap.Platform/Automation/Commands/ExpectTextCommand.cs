/*
 * Polls the texts on screen through Settle until one contains the wanted text, matching case
 * exactly, then decides on a fresh reading.
 */
using System.Collections;
using Sparrowcap.Platform.UI;

namespace Sparrowcap.Platform.Automation.Commands;

public sealed class ExpectTextCommand() : ScriptCommand("expect-text TEXT", "fail unless some text on screen contains TEXT (waits a few seconds for it)")
{
    private const int ShownInMessage = 8;

    public override IEnumerator Run(ScriptContext context, IReadOnlyList<string> args)
    {
        string text = context.Text(args);
        if (text.Length == 0)
        {
            throw new ScriptException("expect-text needs a text to look for: an empty one is found on every screen");
        }
        foreach (var step in context.Settle(() => Shown(context).Any(t => t.Contains(text, StringComparison.Ordinal))))
        {
            yield return step;
        }
        // One list serves both the test and the message, so the failure reports the very texts
        // that were searched.
        var shown = Shown(context).ToList();
        if (!shown.Any(t => t.Contains(text, StringComparison.Ordinal)))
        {
            // With 10 texts the first 8 are quoted and an ellipsis follows; with exactly 8 there
            // is no ellipsis.
            string texts = shown.Count == 0 ? "no text is shown" : "shown: " + string.Join(", ", shown.Take(ShownInMessage).Select(t => $"\"{t}\"")) + (shown.Count > ShownInMessage ? ", ..." : "");
            throw new ScriptException($"no text on screen contains \"{text}\" ({texts})");
        }
    }

    /// <summary>
    /// The objects are searched anew on each call, so Settle sees texts that appear while it waits.
    /// </summary>
    private static IEnumerable<string> Shown(ScriptContext context) =>
        context.Engine.FindObjectsOfType<ITextDisplay>().Select(t => t.DisplayedText).Where(t => t.Length > 0);
}
