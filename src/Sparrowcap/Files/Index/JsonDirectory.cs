using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Files.Index;

/// <summary>
/// One recording folder as the browser and the viewer know it. Entries are shared by reference between the browser's
/// lists, its buttons and the viewer, so a flag set through one is seen by all.
/// </summary>
public sealed class JsonDirectory
{
    /// <summary>Full path of the folder.</summary>
    public string? dirPath;

    /// <summary>The name shown: the previewable stream's file name without ".json", else the folder's name.</summary>
    public string? dirName;

    /// <summary>Full path of the stream the viewer can open; none when the folder has none.</summary>
    public string? jsonFilePath;

    /// <summary>The browser button that shows this entry.</summary>
    public SceneObject? obj;

    /// <summary>Selected in the browser for sharing or deleting.</summary>
    public bool active;

    /// <summary>Opened in the viewer during this run.</summary>
    public bool viewed;

    /// <summary>Position in the browser's list.</summary>
    public int index;

    /// <summary>Size of the previewable stream in whole decimal megabytes (cut toward zero); 0 without one.</summary>
    public int jsonSize;

    /// <summary>Sort key: the digits of the previewable stream's name (yyyyMMddHHmmss); 0 without one.</summary>
    public long value;

    /// <summary>The exact size of the previewable stream in decimal megabytes, for showing; 0 without one.</summary>
    public double jsonMegabytes;

    /// <summary>The size of the recording's movie in megabytes; 0 when it has none.</summary>
    public double movieMegabytes;

    /// <summary>The recording's manifest (TIMESTAMP_meta.json); null when the folder has none.</summary>
    public string? manifestPath;

    /// <summary>The movie of the previewable stream's time stamp (TIMESTAMP_REC.mov); null when the folder has none.</summary>
    public string? moviePath;

    /// <summary>The take its manifest names (slate, number, star); null for recordings made before takes were named, and until <see cref="takeRead"/>.</summary>
    public TakeSummary? take;

    /// <summary>Whether <see cref="take"/> has been read from the manifest (the browser reads them beside the frames).</summary>
    public bool takeRead;

    /// <summary>The recorder suffixes of the streams found in the folder (cam, intrinsics, face, …), in listing order.</summary>
    public readonly List<string> streams = [];

    public override string ToString() => dirName ?? dirPath ?? "(blank)";
}
