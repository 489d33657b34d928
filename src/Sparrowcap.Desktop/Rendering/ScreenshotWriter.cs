using Raylib_cs;
using Sparrowcap.Platform.Engine.Diagnostics;
using Sparrowcap.Platform.Storage;

namespace Sparrowcap.Desktop.Rendering;

/// <summary>
/// Saves the rendered picture as PNG files. Requests wait for the next complete frame; each reports its outcome
/// (null on success, else the reason) to its callback and to the developer log.
/// </summary>
public sealed class ScreenshotWriter(DeveloperLog log)
{
    private readonly List<(string Path, Action<string?>? Done)> pending = [];

    public void Request(string path, Action<string?>? done = null) => pending.Add((path, done));

    /// <summary>Whether a request waits to save a picture at <paramref name="path"/>.</summary>
    public bool IsRequested(string path) => pending.Exists(p => string.Equals(p.Path, path, StringComparison.Ordinal));

    /// <summary>Call once the frame is fully drawn and before it is presented.</summary>
    public unsafe void CaptureIfRequested()
    {
        if (pending.Count == 0)
        {
            return;
        }
        var requests = pending.ToArray();
        pending.Clear();
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            byte[]? png = Encode(image);
            foreach (var (path, done) in requests)
            {
                Finish(path, done, png is null ? "the picture could not be encoded as PNG" : Write(path, png));
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Fails the requests no frame will answer any more (the window is closing).</summary>
    public void FailPending(string reason)
    {
        var requests = pending.ToArray();
        pending.Clear();
        foreach (var (path, done) in requests)
        {
            Finish(path, done, reason);
        }
    }

    private static unsafe byte[]? Encode(Image image)
    {
        if (image.Data is null)
        {
            return null;
        }
        int size = 0;
        using var fileType = ".png".ToUtf8Buffer();
        byte* data = Raylib.ExportImageToMemory(image, fileType.AsPointer(), &size);
        if (data is null || size <= 0)
        {
            return null;
        }
        try
        {
            return new ReadOnlySpan<byte>(data, size).ToArray();
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }

    private static string? Write(string path, byte[] png)
    {
        try
        {
            string full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } folder)
            {
                PrivateFiles.CreateFolder(folder);
            }
            using var file = PrivateFiles.Open(full, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
            file.Write(png);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    private void Finish(string path, Action<string?>? done, string? problem)
    {
        if (problem is null)
        {
            log.Info($"Screenshot saved: {path}");
        }
        else
        {
            log.Error($"Screenshot {path} could not be saved: {problem}");
        }
        done?.Invoke(problem);
    }
}
