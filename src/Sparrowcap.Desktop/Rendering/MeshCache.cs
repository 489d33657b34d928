using Sparrowcap.Platform.Engine.Diagnostics;

namespace Sparrowcap.Desktop.Rendering;

/// <summary>
/// GPU meshes built from engine meshes, rebuilt only when the source's version (or shape-key state) changes and
/// released when nothing has drawn them for a while.
/// </summary>
public sealed class MeshCache(DeveloperLog log) : IDisposable
{
    /// <summary>Frames an entry survives without being drawn.</summary>
    public const int IdleFramesBeforeRelease = 120;

    private readonly Dictionary<(object Source, bool Points), Entry> entries = [];
    private int frame;

    /// <summary>
    /// The GPU mesh for a source object at a version; <paramref name="build"/> makes its streams when the cached one is
    /// stale. Null when there is nothing to draw; a mesh that cannot be drawn is reported once per version.
    /// </summary>
    public GpuMesh? Get(object source, bool points, int version, string description, Func<(VertexStreams? Streams, string? Problem)> build)
    {
        var key = (source, points);
        if (entries.TryGetValue(key, out var entry) && entry.Version == version)
        {
            entry.LastUsed = frame;
            return entry.Mesh;
        }
        entry?.Mesh?.Dispose();
        var (streams, problem) = build();
        if (problem is not null)
        {
            log.Warning($"Mesh of {description} is not drawn: {problem}.");
        }
        var mesh = streams is null ? null : GpuMesh.Upload(streams);
        entries[key] = new Entry { Mesh = mesh, Version = version, LastUsed = frame };
        return mesh;
    }

    /// <summary>Ends a rendered frame: releases meshes that have not been drawn recently.</summary>
    public void EndFrame()
    {
        frame++;
        List<(object, bool)>? idle = null;
        foreach (var (key, entry) in entries)
        {
            if (frame - entry.LastUsed > IdleFramesBeforeRelease)
            {
                (idle ??= []).Add(key);
            }
        }
        foreach (var key in idle ?? [])
        {
            entries[key].Mesh?.Dispose();
            entries.Remove(key);
        }
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
        {
            entry.Mesh?.Dispose();
        }
        entries.Clear();
    }

    private sealed class Entry
    {
        public GpuMesh? Mesh { get; init; }

        public int Version { get; init; }

        public int LastUsed { get; set; }
    }
}
