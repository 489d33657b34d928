using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Files;

/// <summary>
/// Recording folders something still writes into after their recording ended (a movie being finished and copied in).
/// Sharing waits for them and deleting leaves them alone, so that neither races the write: an archive never lacks a
/// movie its manifest names, and a movie is never copied into a folder that was just deleted.
/// </summary>
public static class FolderWrites
{
    private static readonly EngineLocal<Dictionary<string, int>> m_Writing = new();

    public static void Begin(EngineRuntime engine, string folder)
    {
        var writing = m_Writing.For(engine);
        string key = Key(folder);
        writing[key] = writing.GetValueOrDefault(key) + 1;
    }

    public static void End(EngineRuntime engine, string folder)
    {
        var writing = m_Writing.For(engine);
        string key = Key(folder);
        if (writing.GetValueOrDefault(key) <= 1)
        {
            writing.Remove(key);
        }
        else
        {
            writing[key]--;
        }
    }

    public static bool IsWriting(EngineRuntime engine, string folder) => m_Writing.For(engine).ContainsKey(Key(folder));

    /// <summary>Those of <paramref name="folders"/> that something still writes into, in their order.</summary>
    public static List<string> Among(EngineRuntime engine, IEnumerable<string> folders) => [.. folders.Where(f => IsWriting(engine, f))];

    /// <summary>One spelling per folder, however the caller wrote its path.</summary>
    private static string Key(string folder) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
}
