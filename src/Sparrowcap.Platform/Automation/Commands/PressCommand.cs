using System.Collections;
using Sparrowcap.Platform.UI;

namespace Sparrowcap.Platform.Automation.Commands;

public sealed class PressCommand() : ScriptCommand("press NAME", "click the button or toggle whose scene object is named NAME")
{
    public override IEnumerator Run(ScriptContext context, IReadOnlyList<string> args)
    {
        string name = context.Text(args);
        // A widget may appear a frame or two late (a scene still loading), so wait a little for it; and press it only
        // once its screen has started, as a user can touch only what has been on screen.
        foreach (var step in context.Settle(() => Find(context, name) is { IsInteractable: true } widget && NamedWidgets.HasStarted(widget)))
        {
            yield return step;
        }
        var widget = Find(context, name) ?? throw new ScriptException($"no such widget: {name}");
        if (!widget.IsInteractable)
        {
            throw new ScriptException($"widget {name} is not interactable");
        }
        widget.Press();
        yield return null;
    }

    private static IPressable? Find(ScriptContext context, string name) => NamedWidgets.Find<IPressable>(context, name, static w => w.IsInteractable);
}
