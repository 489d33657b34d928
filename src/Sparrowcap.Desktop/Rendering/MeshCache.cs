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

    /// <summary>The GPU mesh of a source object when the cached one is of <paramref name="version"/> (null: nothing to draw).</summary>
    public bool TryGet(object source, bool points, int version, out GpuMesh? mesh)
    {
        if (entries.TryGetValue((source, points), out var entry) && entry.Version == version)
        {
            entry.LastUsed = frame;
            mesh = entry.Mesh;
            return true;
        }
        mesh = null;
        return false;
    }

    /// <summary>The streams last built for a source object, to fill again instead of making new ones.</summary>
    public VertexStreams? StreamsOf(object source, bool points) => entries.TryGetValue((source, points), out var entry) ? entry.Streams : null;

    /// <summary>
    /// Keeps the streams of a source object at a version on the GPU, in the buffers of its previous version when they
    /// hold them; null streams mean nothing to draw, and a <paramref name="problem"/> is reported once per version, naming
    /// the <paramref name="owner"/>.
    /// </summary>
    public GpuMesh? Store(object source, bool points, int version, Platform.Engine.Core.SceneObject owner, VertexStreams? streams, string? problem)
    {
        var key = (source, points);
        entries.TryGetValue(key, out var entry);
        if (problem is not null)
        {
            log.Warning($"Mesh of {owner.Path} is not drawn: {problem}.");
        }
        var mesh = entry?.Mesh;
        if (streams is null)
        {
            mesh?.Dispose();
            mesh = null;
        }
        else if (mesh is null || !mesh.TryUpdate(streams))
        {
            mesh?.Dispose();
            mesh = GpuMesh.Upload(streams);
        }
        if (entry is null)
        {
            entries[key] = new Entry { Mesh = mesh, Streams = streams, Version = version, LastUsed = frame };
        }
        else
        {
            entry.Mesh = mesh;
            entry.Streams = streams ?? entry.Streams;
            entry.Version = version;
            entry.LastUsed = frame;
        }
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
        if (idle is null)
        {
            return;
        }
        foreach (var key in idle)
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
        public GpuMesh? Mesh { get; set; }

        public VertexStreams? Streams { get; set; }

        public int Version { get; set; }

        public int LastUsed { get; set; }
    }
}
