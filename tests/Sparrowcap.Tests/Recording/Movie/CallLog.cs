using System.Reflection;
using Sparrowcap.Platform.Storage;

namespace Sparrowcap.Tests.Recording.Movie;

/// <summary>
/// A file system that passes every call on and notes, in order, each line appended to a stream ("append PATH") and
/// each file that arrives under a new name ("into PATH": a rename, a move or a copy), so that a test can tell what
/// reached the disk first.
/// </summary>
internal class CallLog : DispatchProxy
{
    private IFileSystem inner = null!;
    private List<string> calls = null!;

    public static IFileSystem Around(IFileSystem inner)
    {
        var files = Create<IFileSystem, CallLog>();
        var log = (CallLog)(object)files;
        (log.inner, log.calls) = (inner, []);
        return files;
    }

    public static List<string> Of(IFileSystem files)
    {
        var log = (CallLog)(object)files;
        lock (log.calls)
        {
            return [.. log.calls];
        }
    }

    protected override object? Invoke(MethodInfo? method, object?[]? args)
    {
        if (method!.Name is nameof(IFileSystem.TryRename) or nameof(IFileSystem.MoveFile) or nameof(IFileSystem.CopyFile))
        {
            Note("into " + args![1]);
        }
        try
        {
            object? result = method.Invoke(inner, args);
            return result is IAppendFile file ? new LoggedFile(this, file) : result;
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            throw e.InnerException;
        }
    }

    private void Note(string call)
    {
        lock (calls)
        {
            calls.Add(call);
        }
    }

    private sealed class LoggedFile(CallLog log, IAppendFile file) : IAppendFile
    {
        public string Path => file.Path;

        public void Append(ReadOnlySpan<byte> bytes)
        {
            log.Note("append " + file.Path);
            file.Append(bytes);
        }

        public bool TakeBack(ReadOnlySpan<byte> tail) => file.TakeBack(tail);

        public void Dispose() => file.Dispose();
    }
}
