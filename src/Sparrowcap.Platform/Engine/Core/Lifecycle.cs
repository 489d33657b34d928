/*
 * Drives components from being added to a scene object until they are destroyed, through flags and
 * list positions stored on the components themselves. Adding a component, toggling it or changing
 * an object's active state leads to Activate or Disable, which queue starts and claim or release a
 * slot in the update list. EngineRuntime.Step then runs the pending starts, the updates and, last
 * in the frame, the queued destroys. Removal leaves null slots, so positions hold until a
 * compaction rewrites them. Component callbacks can re-enter this class, so state is set before
 * each call and loops work on copies or a fixed count.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Sparrowcap.Platform.Engine.Diagnostics;

namespace Sparrowcap.Platform.Engine.Core;

/// <summary>Calls the components' lifecycle methods at the right moments and keeps the per-frame list.</summary>
public sealed class Lifecycle
{
    private static readonly ConcurrentDictionary<Type, bool> m_OverridesUpdate = new();

    private readonly EngineRuntime engine;
    // Destroyed components leave a hole that is filled when the list is compacted: removing from the middle of a
    // list of many thousands one by one would cost a pass over it each.
    private readonly List<Component?> all = [];
    private int vacantSlots;
    private readonly List<Component?> updaters = [];
    private int vacantUpdaterSlots;
    // The components waiting for their Start, in the order they were enabled; the set says which entries still
    // wait (one disabled or destroyed meanwhile leaves the set at once and its entry is passed over later).
    private readonly List<Component> pendingStarts = [];
    private readonly HashSet<Component> pendingStartSet = [];
    private readonly List<SceneObject> pendingDestroys = [];
    private readonly List<Component> pendingComponentDestroys = [];
    /// <summary>
    /// Counts nested deferrals: instantiating a template inside another deferred build raises it to
    /// 2, and components wake when it is back at 0.
    /// </summary>
    private int deferDepth;
    private readonly List<Component> deferredAwake = [];

    internal Lifecycle(EngineRuntime engine)
    {
        this.engine = engine;
    }

    /// <summary>Every live component in creation order, with empty places where destroyed ones were.</summary>
    public IReadOnlyList<Component?> Components => all;

    /// <summary>While deferred, new components wait until the whole tree is built (scene loads, template copies).</summary>
    internal void BeginDeferred() => deferDepth++;

    internal void EndDeferred()
    {
        if (--deferDepth > 0)
        {
            return;
        }
        // Copied and cleared before anything wakes, so components added by an Awake go straight
        // through Activate, and toggles made from now on are no longer ignored.
        var batch = deferredAwake.ToArray();
        deferredAwake.Clear();
        foreach (var c in batch)
        {
            Activate(c);
        }
    }

    internal void OnComponentAdded(Component component)
    {
        component.AllIndex = all.Count;
        all.Add(component);
        if (deferDepth > 0)
        {
            deferredAwake.Add(component);
            return;
        }
        Activate(component);
    }

    private void Activate(Component c)
    {
        // An inactive object's component gets no Awake yet; OnHierarchyActiveChanged comes back
        // here once the object is active.
        if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy)
        {
            return;
        }
        if (!c.IsAwake)
        {
            // Set before the call, so an Awake that toggles its own component cannot be run a
            // second time. A disabled component on an active object still gets its Awake.
            c.IsAwake = true;
            Invoke(c, static x => x.Awake(), "Awake");
        }
        // Checked afresh because Awake may have disabled the component, deactivated its object or
        // already led to Enable.
        if (c.Enabled && !c.IsRunning && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy)
        {
            Enable(c);
        }
    }

    private void Enable(Component c)
    {
        c.IsRunning = true;
        // Enabling, disabling and enabling again before the start point leaves two list entries
        // but one in the set; the first entry runs Start and the second is passed over.
        if (!c.IsStarted && pendingStartSet.Add(c))
        {
            pendingStarts.Add(c);
        }
        if (c.UpdateIndex < 0 && OverridesUpdate(c.GetType()))
        {
            c.UpdateIndex = updaters.Count;
            updaters.Add(c);
        }
        // Called last, so an OnEnable that disables its own component finds the start entry and
        // update slot in place for Disable to undo.
        Invoke(c, static x => x.OnEnable(), "OnEnable");
    }

    private void Disable(Component c)
    {
        c.IsRunning = false;
        pendingStartSet.Remove(c);
        engine.Tasks.StopAll(c);
        RemoveUpdater(c);
        Invoke(c, static x => x.OnDisable(), "OnDisable");
    }

    private void RemoveUpdater(Component c)
    {
        if (c.UpdateIndex >= 0)
        {
            // Nulled rather than removed, so the positions held by other components, and a
            // RunUpdates loop in progress, stay valid.
            updaters[c.UpdateIndex] = null;
            c.UpdateIndex = -1;
            vacantUpdaterSlots++;
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        // A component still waiting in a deferred build needs nothing here: Activate reads its
        // Enabled value when the build ends.
        if (c.IsDestroyed || deferredAwake.Contains(c))
        {
            return;
        }
        if (c.Enabled)
        {
            Activate(c);
        }
        else if (c.IsRunning)
        {
            Disable(c);
        }
    }

    internal void OnHierarchyActiveChanged(SceneObject root)
    {
        var components = root.GetComponentsInChildren<Component>(includeInactive: true);
        foreach (var c in components)
        {
            if (deferredAwake.Contains(c))
            {
                continue;
            }
            // Worked out per component inside the loop, since a callback of an earlier one may
            // have changed this one's state.
            bool shouldRun = c.Enabled && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy;
            if (shouldRun && !c.IsRunning)
            {
                Activate(c);
            }
            else if (!shouldRun && c.IsRunning)
            {
                Disable(c);
            }
        }
    }

    /// <summary>Asks for the object (and its children) to be destroyed at the end of the frame.</summary>
    internal void RequestDestroy(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        // The same object may be queued twice; DestroyNow returns at once for the second entry.
        pendingDestroys.Add(obj);
    }

    internal void RequestDestroy(Component c)
    {
        if (!c.IsDestroyed && !pendingComponentDestroys.Contains(c))
        {
            pendingComponentDestroys.Add(c);
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        if (c.IsRunning)
        {
            Disable(c);
        }
        c.IsDestroyed = true;
        if (c.IsAwake)
        {
            Invoke(c, static x => x.OnDestroy(), "OnDestroy");
        }
        Forget(c);
        // Detached last, so OnDisable and OnDestroy can still reach the scene object.
        c.SceneObject.RemoveComponent(c);
    }

    private void Forget(Component c)
    {
        if (c.AllIndex >= 0)
        {
            all[c.AllIndex] = null;
            c.AllIndex = -1;
            // Both limits must be passed: with 100 slots the 65th hole triggers compaction, with
            // 200 slots the 101st does.
            if (++vacantSlots > 64 && vacantSlots > all.Count / 2)
            {
                CompactAll();
            }
        }
        pendingStartSet.Remove(c);
        RemoveUpdater(c);
        deferredAwake.Remove(c);
    }

    private void CompactAll()
    {
        int kept = 0;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is { } c)
            {
                c.AllIndex = kept;
                // The write position never passes the read position, so nothing unread is
                // overwritten and creation order is kept.
                all[kept++] = c;
            }
        }
        all.RemoveRange(kept, all.Count - kept);
        vacantSlots = 0;
    }

    /// <summary>Destroys an object tree now: disables and destroys every component, children first.</summary>
    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        var components = obj.GetComponentsInChildren<Component>(includeInactive: true);
        // The whole tree is disabled before any of it is marked destroyed, so OnDisable does not
        // yet see its object as destroyed.
        foreach (var c in components)
        {
            if (c.IsRunning)
            {
                Disable(c);
            }
        }
        MarkDestroyed(obj);
        foreach (var c in components)
        {
            c.IsDestroyed = true;
            if (c.IsAwake)
            {
                Invoke(c, static x => x.OnDestroy(), "OnDestroy");
            }
            Forget(c);
        }
        if (obj.Parent is null)
        {
            obj.Scene.RemoveRoot(obj);
        }
        else
        {
            obj.DetachFromParent();
        }
    }

    private static void MarkDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        foreach (var child in obj.Children)
        {
            MarkDestroyed(child);
        }
    }

    internal void RunPendingStarts()
    {
        if (pendingStarts.Count == 0)
        {
            return;
        }
        // Components enabled by a Start in this batch join the emptied list and wait for the next
        // call.
        var batch = pendingStarts.ToArray();
        pendingStarts.Clear();
        foreach (var c in batch)
        {
            if (!pendingStartSet.Contains(c))
            {
                continue;
            }
            if (c.IsRunning && !c.IsStarted && !c.IsDestroyed)
            {
                c.IsStarted = true;
                pendingStartSet.Remove(c);
                Invoke(c, static x => x.Start(), "Start");
            }
            else
            {
                // Kept in the list because the set still holds it, and Enable would not queue it
                // again.
                pendingStarts.Add(c);
            }
        }
    }

    internal void RunUpdates()
    {
        // Fixed up front, so a component that takes a slot during this pass is first considered on
        // the next one.
        int count = updaters.Count;
        for (int i = 0; i < count; i++)
        {
            var c = updaters[i];
            if (c is not null && c.IsRunning && c.IsStarted)
            {
                Invoke(c, static x => x.Update(), "Update");
            }
        }
        // Must follow the loop, as compaction moves components to other positions.
        CompactUpdaters();
    }

    private void CompactUpdaters()
    {
        // With 100 slots, 49 holes are left alone and 50 are compacted.
        if (updaters.Count < 64 || vacantUpdaterSlots < updaters.Count / 2)
        {
            return;
        }
        vacantUpdaterSlots = 0;
        var live = updaters.Where(u => u is not null).ToList();
        updaters.Clear();
        foreach (var c in live)
        {
            c!.UpdateIndex = updaters.Count;
            updaters.Add(c);
        }
    }

    internal void RunPendingDestroys()
    {
        // Repeats until empty, so component destroys requested by these callbacks finish in this
        // call; those requested during the object loop below wait for the next call.
        while (pendingComponentDestroys.Count > 0)
        {
            var components = pendingComponentDestroys.ToArray();
            pendingComponentDestroys.Clear();
            foreach (var c in components)
            {
                DestroyComponentNow(c);
            }
        }
        while (pendingDestroys.Count > 0)
        {
            var batch = pendingDestroys.ToArray();
            pendingDestroys.Clear();
            foreach (var obj in batch)
            {
                DestroyNow(obj);
            }
        }
    }

    internal void NotifyQuit()
    {
        foreach (var c in all.ToArray())
        {
            if (c is { IsAwake: true, IsDestroyed: false })
            {
                Invoke(c, static x => x.OnApplicationQuit(), "OnApplicationQuit");
            }
        }
    }

    private void Invoke(Component c, Action<Component> call, string what)
    {
        // One failing callback is logged and the others still run. The flags set beforehand stay,
        // so a component whose Awake throws counts as awake and can still be enabled.
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            engine.Log.Failure($"{what} failed in {DeveloperLog.Describe(c)}", e);
        }
    }

    private static bool OverridesUpdate(Type type) => m_OverridesUpdate.GetOrAdd(type, static t =>
    {
        // The lookup finds the most derived Update, so one inherited from an intermediate base
        // class counts, while a type left with Component's empty method takes no update slot.
        var method = t.GetMethod(nameof(Component.Update), BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return method is not null && method.DeclaringType != typeof(Component);
    });
}
