using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.UI;

namespace Sparrowcap.Platform.Automation.Commands;

/// <summary>Finds the widget a script line names by its scene object's name, as a user would find it on screen.</summary>
internal static class NamedWidgets
{
    /// <summary>
    /// The widget of type T on an active object of that name, an interactable one first. A name no object bears yet
    /// is asked of the lists that make rows only around their view: one that holds it scrolls it into view (as a
    /// user would scroll to it), so that a later search finds its row.
    /// </summary>
    public static T? Find<T>(ScriptContext context, string name, Func<T, bool> isInteractable) where T : class
    {
        T? found = null;
        foreach (var obj in context.Engine.AllObjects())
        {
            if (obj.Name == name && obj.ActiveInHierarchy && obj.GetComponent<T>() is { } widget)
            {
                if (isInteractable(widget))
                {
                    return widget;
                }
                found ??= widget;
            }
        }
        if (found is null)
        {
            foreach (var list in context.Engine.FindObjectsOfType<IRevealsByName>())
            {
                if (list.Reveal(name))
                {
                    break;
                }
            }
        }
        return found;
    }

    /// <summary>Whether the widget's screen has started: a user can touch only what has been on screen.</summary>
    public static bool HasStarted(object widget) => widget is not Component component || component.IsStarted;
}
