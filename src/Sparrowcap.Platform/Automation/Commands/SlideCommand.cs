/*
 * Waits for the named slider to be interactable and started, checks VALUE against its range, then
 * sets it and raises the release event without moving a scripted finger.
 */
using System.Collections;
using System.Globalization;
using Sparrowcap.Platform.UI.Widgets;

namespace Sparrowcap.Platform.Automation.Commands;

/// <summary>Moves a slider to a value and lifts the finger, as a drag along it that ends at that value.</summary>
public sealed class SlideCommand() : ScriptCommand("slide NAME VALUE", "move the slider whose scene object is named NAME to VALUE and lift the finger")
{
    public override IEnumerator Run(ScriptContext context, IReadOnlyList<string> args)
    {
        // ExpectArgs does not fit, as the name may hold blanks: "slide Music Volume 0.5" gives the
        // name "Music Volume" and the value 0.5.
        if (args.Count < 2)
        {
            throw new ScriptException($"{Name} needs NAME and VALUE (usage: {Usage})");
        }
        string name = string.Join(' ', args.Take(args.Count - 1));
        float value = context.Float(args, args.Count - 1, "VALUE");
        foreach (var step in context.Settle(() => Find(context, name) is { IsInteractable: true } widget && NamedWidgets.HasStarted(widget)))
        {
            yield return step;
        }
        var slider = Find(context, name) ?? throw new ScriptException($"no such slider: {name}");
        if (!slider.IsInteractable)
        {
            throw new ScriptException($"slider {name} is not interactable");
        }
        // The ends are sorted because a slider may run backwards: MinValue 10 and MaxValue 0 give
        // a range of 0 to 10.
        float low = Math.Min(slider.MinValue, slider.MaxValue), high = Math.Max(slider.MinValue, slider.MaxValue);
        if (value < low || value > high)
        {
            throw new ScriptException($"VALUE must be between {Number(low)} and {Number(high)} for slider {name}, got '{args[^1]}'");
        }
        // The value is set before the release is raised, so release listeners that read the slider
        // find the new value.
        slider.Value = value;
        slider.OnPointerReleased.Invoke();
        yield return null;
    }

    private static Slider? Find(ScriptContext context, string name) => NamedWidgets.Find<Slider>(context, name, static s => s.IsInteractable);

    private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);
}
