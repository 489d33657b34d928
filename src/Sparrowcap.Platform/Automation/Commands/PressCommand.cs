using System.Collections;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.UI;

namespace Sparrowcap.Platform.Automation.Commands;

public sealed class PressCommand() : ScriptCommand("press NAME", "click the button or toggle whose scene object is named NAME")
{
    public override IEnumerator Run(ScriptContext context, IReadOnlyList<string> args)
    {
        string name = context.Text(args);
        // A widget may appear a frame or two late (a scene still loading), so wait a little for it; and press it only
        // once its screen has started, as a user can touch only what has been on screen.
        foreach (var step in context.Settle(() => Find(context, name) is { IsInteractable: true } widget && HasStarted(widget)))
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

    private static bool HasStarted(IPressable widget) => widget is not Component component || component.IsStarted;

    /// <summary>The pressable widget on an active object of that name, an interactable one first.</summary>
    private static IPressable? Find(ScriptContext context, string name)
    {
        IPressable? found = null;
        foreach (var obj in context.Engine.AllObjects())
        {
            if (obj.Name == name && obj.ActiveInHierarchy && obj.GetComponent<IPressable>() is { } widget)
            {
                if (widget.IsInteractable)
                {
                    return widget;
                }
                found ??= widget;
            }
        }
        return found;
    }
}
