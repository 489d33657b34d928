/*
 * Walks an event's invocation list and calls each handler in its own try block, because a plain
 * multicast call would stop at the first exception.
 */
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Diagnostics;

namespace Sparrowcap.Platform.AR;

/// <summary>Raises AR notifications so that one failing handler is logged and the others still hear it.</summary>
internal static class Notifications
{
    public static void Raise<T>(Action<T>? handlers, T args, Component source, string notification)
    {
        if (handlers is null)
        {
            return;
        }
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<T>)handler).Invoke(args);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A handler bound to a component is logged by that component, another by its
                // method name.
                string owner = handler.Target is Component c ? DeveloperLog.Describe(c) : handler.Method.Name;
                source.Engine.Log.Failure($"{notification} handler failed in {owner}", e);
            }
        }
    }
}
