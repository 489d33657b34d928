/*
 * Builds the scene tree: each object holds its parent, ordered children, components and one
 * Transform. Reparenting moves an object between the root list kept by its Scene and a parent's
 * child list. Changes to the tree or the active flag move the SceneChanges counters so that caches
 * rebuild, while Engine.Lifecycle is told when a component is added or a move or flag change flips
 * the effective active state. Component searches walk the tree and skip components marked
 * destroyed.
 */
using Sparrowcap.Platform.Engine.Scenes;

namespace Sparrowcap.Platform.Engine.Core;

/// <summary>A named object in a scene: tag, active flag, parent and children, a transform and components.</summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<SceneObject> children = [];
    private readonly List<Component> components = [];
    private bool activeSelf = true;

    /// <summary>
    /// The new object is in no list yet; the caller has to place it, as CreateChild does.
    /// </summary>
    internal SceneObject(EngineRuntime engine, string name, Scene scene)
    {
        Engine = engine;
        Name = name;
        Scene = scene;
        Transform = new Transform(this);
    }

    public EngineRuntime Engine { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    public Transform Transform { get; }

    public Scene Scene { get; internal set; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => children;

    public IReadOnlyList<Component> Components => components;

    /// <summary>True once destruction was requested; the object leaves its scene at the end of the frame.</summary>
    public bool IsDestroyed { get; internal set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>
    /// Computed on each read by walking up the parents, so one inactive or destroyed ancestor makes
    /// its whole subtree inactive. Destruction counts as soon as IsDestroyed is set.
    /// </summary>
    public bool ActiveInHierarchy => activeSelf && !IsDestroyed && (Parent?.ActiveInHierarchy ?? true);

    /// <summary>The names from the root down to this object, joined by "/".</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    public SceneObject CreateChild(string name)
    {
        var child = new SceneObject(Engine, name, Scene);
        // Set directly rather than through SetParent, since a new child is in no root list it
        // would have to leave.
        child.Parent = this;
        children.Add(child);
        SceneChanges.HierarchyChanged();
        return child;
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }
        // Under an inactive parent the flag can change without changing the effective state, so
        // the lifecycle is told only when the values before and after differ.
        bool wasActive = ActiveInHierarchy;
        activeSelf = value;
        SceneChanges.HierarchyChanged();
        if (wasActive != ActiveInHierarchy)
        {
            Engine.Lifecycle.OnHierarchyActiveChanged(this);
        }
    }

    /// <summary>Moves this object under <paramref name="parent"/> (or to the root of its scene when null).</summary>
    public void SetParent(SceneObject? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }
        // Meeting this object on the way up from the new parent would mean a cycle, on which Path
        // and ActiveInHierarchy would recurse without end. The check runs before any change, so a
        // refused move leaves the tree as it was.
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant.");
            }
        }
        // World values are computed through the current parents, so they must be read before
        // Parent changes.
        var worldPosition = Transform.Position;
        var worldRotation = Transform.Rotation;
        bool wasActive = ActiveInHierarchy;
        SceneChanges.HierarchyChanged();
        if (Parent is null)
        {
            Scene.RemoveRoot(this);
        }
        else
        {
            Parent.children.Remove(this);
        }
        Parent = parent;
        if (parent is null)
        {
            Scene.AddRoot(this);
        }
        else
        {
            parent.children.Add(this);
            MoveToScene(parent.Scene);
        }
        // The setters convert the saved world values through the new Parent, which must already be
        // in place. Scale is not converted, so the world size can change. Without this step the
        // local values stay and the object shifts with its new parent.
        if (worldPositionStays)
        {
            Transform.Position = worldPosition;
            Transform.Rotation = worldRotation;
        }
        if (wasActive != ActiveInHierarchy)
        {
            Engine.Lifecycle.OnHierarchyActiveChanged(this);
        }
    }

    /// <summary>Position among the parent's children (or among the scene's roots); 0 is the first.</summary>
    public int GetSiblingIndex()
    {
        var list = Parent is null ? Scene.RootObjects : Parent.children;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] == this)
            {
                return i;
            }
        }
        // Reached when the list does not hold this object, as for one that has no parent and is no
        // root.
        return -1;
    }

    /// <summary>Moves this object to a position among its siblings; the index is clamped to the list.</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            Scene.MoveRoot(this, index);
            return;
        }
        MoveWithin(Parent.children, this, index);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// The index counts positions after the object is taken out: moving A to 1 in [A, B, C] leaves
    /// [B, C] and gives [B, A, C], and index 9 is clamped to 2, the end. An object missing from the
    /// list changes nothing and moves no counter.
    /// </summary>
    internal static void MoveWithin(List<SceneObject> list, SceneObject obj, int index)
    {
        if (!list.Remove(obj))
        {
            return;
        }
        SceneChanges.HierarchyChanged();
        list.Insert(System.Math.Clamp(index, 0, list.Count), obj);
    }

    /// <summary>
    /// Each object stores its own Scene, so the whole subtree is updated; otherwise descendants
    /// would still point to the old one.
    /// </summary>
    internal void MoveToScene(Scene scene)
    {
        Scene = scene;
        foreach (var child in children)
        {
            child.MoveToScene(scene);
        }
    }

    /// <summary>
    /// Leaves the object without a parent but does not add it to the scene's roots; its own
    /// children stay attached.
    /// </summary>
    internal void DetachFromParent()
    {
        Parent?.children.Remove(this);
        Parent = null;
        SceneChanges.HierarchyChanged();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        // Attached and listed before the lifecycle is told, so code run from there can already
        // find the component on this object.
        component.Attach(this);
        components.Add(component);
        SceneChanges.HierarchyChanged();
        Engine.Lifecycle.OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponent(Component component)
    {
        components.Remove(component);
        SceneChanges.HierarchyChanged();
    }

    /// <summary>The first live component of this object that is (or implements) <typeparamref name="T"/>.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (!c.IsDestroyed && c is T match)
            {
                return match;
            }
        }
        return null;
    }

    /// <summary>
    /// On false, component is null although its type does not say so.
    /// </summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var result = new List<T>();
        GetComponents(result);
        return result;
    }

    /// <summary>Fills <paramref name="result"/> (emptied first) with the object's live components of the type, without allocating.</summary>
    public void GetComponents<T>(List<T> result) where T : class
    {
        result.Clear();
        foreach (var c in components)
        {
            if (!c.IsDestroyed && c is T match)
            {
                result.Add(match);
            }
        }
    }

    /// <summary>Searches this object, then its descendants depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search of its branch, since its descendants are inactive
        // too.
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        if (GetComponent<T>() is { } own)
        {
            return own;
        }
        foreach (var child in children)
        {
            if (child.GetComponentInChildren<T>(includeInactive) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result;
    }

    private void CollectInChildren<T>(List<T> result, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }
        result.AddRange(GetComponents<T>());
        foreach (var child in children)
        {
            child.CollectInChildren(result, includeInactive);
        }
    }

    /// <summary>Searches this object, then its parents up to the root.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        // Active flags are not checked here, unlike in the downward searches.
        for (var o = this; o is not null; o = o.Parent)
        {
            if (o.GetComponent<T>() is { } found)
            {
                return found;
            }
        }
        return null;
    }

    public SceneObject? FindChild(string name)
    {
        foreach (var child in children)
        {
            if (child.Name == name)
            {
                return child;
            }
        }
        return null;
    }

    /// <summary>A descendant found by name anywhere below this object, depth first.</summary>
    public SceneObject? FindDescendant(string name)
    {
        // Each child's subtree is finished before the next sibling: with children A (holding X)
        // and X, the result for "X" is the one below A.
        foreach (var child in children)
        {
            if (child.Name == name)
            {
                return child;
            }
            if (child.FindDescendant(name) is { } deeper)
            {
                return deeper;
            }
        }
        return null;
    }

    public override string ToString() => Path;
}
