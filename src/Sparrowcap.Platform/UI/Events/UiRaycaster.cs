using System.Numerics;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.UI.Graphics;

namespace Sparrowcap.Platform.UI.Events;

/// <summary>Finds the topmost graphic under a screen point across every canvas.</summary>
public static class UiRaycaster
{
    /// <summary>The topmost hit-testable graphic under the point, or null.</summary>
    public static Graphic? Raycast(EngineRuntime engine, Vector2 screenPoint)
    {
        var canvases = Canvas.RootCanvasesInDrawOrder(engine);
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            var items = canvases[c].CollectDrawList();
            for (int i = items.Count - 1; i >= 0; i--)
            {
                var item = items[i];
                if (item.Graphic.RaycastTarget && item.VisibleRect.Contains(screenPoint))
                {
                    return item.Graphic;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Whether a touch at the point lands on the interface (a control or a panel that catches touches), so that
    /// gestures meant for the scene behind it can leave it alone.
    /// </summary>
    public static bool IsOverInterface(EngineRuntime engine, Vector2 screenPoint) => Raycast(engine, screenPoint) is not null;

    /// <summary>The object itself or its nearest parent that has a component of type <typeparamref name="T"/>.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var o = start; o is not null; o = o.Parent)
        {
            if (o.ActiveInHierarchy && o.GetComponents<T>().Any(h => h is Component { IsActiveAndEnabled: true }))
            {
                return o;
            }
        }
        return null;
    }

    /// <summary>Whether <paramref name="ancestor"/> is <paramref name="obj"/> or one of its parents.</summary>
    public static bool IsSelfOrAncestor(SceneObject ancestor, SceneObject? obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (o == ancestor)
            {
                return true;
            }
        }
        return false;
    }
}
