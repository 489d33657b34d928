namespace Sparrowcap.Platform.Engine.Core;

/// <summary>Resources loaded by name (templates, materials, meshes); the app fills the registry.</summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, object> items = new(StringComparer.Ordinal);

    public void Register(string name, object resource) => items[name] = resource;

    /// <summary>The resource of that name and type, or null when there is none.</summary>
    public T? Load<T>(string name) where T : class => items.TryGetValue(name, out var r) ? r as T : null;

    public bool Contains(string name) => items.ContainsKey(name);
}

/// <summary>A scene-object tree that can be instantiated any number of times.</summary>
public sealed class Template(string name, Action<SceneObject> build)
{
    public string Name { get; } = name;

    /// <summary>Fills a fresh root object with the template's components and children.</summary>
    internal Action<SceneObject> Build { get; } = build;
}
