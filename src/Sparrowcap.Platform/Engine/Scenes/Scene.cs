/*
 * Keeps the root objects of one scene in order, while SceneManager builds, fills and unloads the
 * scene. IsLoaded stays false while a scene's builder runs and turns true afterwards, even if the
 * builder threw.
 */
using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Platform.Engine.Scenes;

/// <summary>A loaded scene: a name and its root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = [];

    internal Scene(EngineRuntime engine, string name)
    {
        Engine = engine;
        Name = name;
    }

    public EngineRuntime Engine { get; }

    public string Name { get; }

    public bool IsLoaded { get; internal set; }

    /// <summary>
    /// A live view of the list: copy it before a loop that may add or remove roots, as
    /// SceneManager.Unload does.
    /// </summary>
    public IReadOnlyList<SceneObject> RootObjects => roots;

    public SceneObject CreateObject(string name)
    {
        var obj = new SceneObject(Engine, name, this);
        roots.Add(obj);
        return obj;
    }

    /// <summary>
    /// Doesn't take the object out of its former scene's list, so call RemoveRoot there first, as
    /// SceneManager.MakePersistent does.
    /// </summary>
    internal void AddRoot(SceneObject obj)
    {
        obj.MoveToScene(this);
        roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    internal void MoveRoot(SceneObject obj, int index) => SceneObject.MoveWithin(roots, obj, index);

    public override string ToString() => Name;
}
