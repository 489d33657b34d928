using System.Globalization;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Storage;

namespace Sparrowcap.Files;

/// <summary>
/// Time stamps, texts, files and folders of the app. Callers pass full "/"-separated paths; the engine supplies the
/// file system, the wall clock and the developer log.
/// </summary>
public static partial class FileManagement
{
    /// <summary>The pattern of the time stamps that name recordings; its digits sort like the times they stand for.</summary>
    public const string TimeStampPattern = "yyyy-MM-dd_HH-mm-ss";

    /// <summary>The end of the name of a recording's manifest, the one JSON file of a recording that is not a stream.</summary>
    public const string ManifestSuffix = "_meta.json";

    /// <summary>The end of a recording's movie file's name, after its time stamp.</summary>
    public const string MovieSuffix = "_REC.mov";

    private const double BytesPerMegabyte = 1_000_000.0;

    private static readonly EngineLocal<HashSet<string>> m_LinksTold = new();

    /// <summary>Local date and time now, as "yyyy-MM-dd_HH-mm-ss".</summary>
    public static string GetDateTime(EngineRuntime engine) => FormatTimeStamp(engine.WallClock.Now);

    public static string FormatTimeStamp(DateTime time) => time.ToString(TimeStampPattern, CultureInfo.InvariantCulture);

    /// <summary>Local date now, as "yyyyMMdd".</summary>
    public static string GetDay(EngineRuntime engine) => engine.WallClock.Now.ToString("yyyyMMdd", CultureInfo.InvariantCulture);

    /// <summary>Local date and time now for people to read, in the user's culture.</summary>
    public static string GetDateTimeText(EngineRuntime engine) => DateTimeText(engine.WallClock.Now, CultureInfo.CurrentCulture);

    /// <summary>
    /// The culture's general date and time; without a culture set (the invariant one, which would write a US date
    /// beside the recordings' ISO names) the ISO date and the time.
    /// </summary>
    public static string DateTimeText(DateTime time, CultureInfo culture) =>
        culture.Name.Length == 0 ? time.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) : time.ToString("G", culture);

    /// <summary>The line separator of texts the app composes.</summary>
    public static string GetParagraph() => "\n";

    /// <summary>The decimal digits of the text read as one number; 0 when there are none or they do not fit.</summary>
    public static long StringToInt(string text)
    {
        Span<char> digits = text.Length <= 256 ? stackalloc char[text.Length] : new char[text.Length];
        int count = 0;
        foreach (char c in text)
        {
            if (char.IsAsciiDigit(c))
            {
                digits[count++] = c;
            }
        }
        return long.TryParse(digits[..count], NumberStyles.None, CultureInfo.InvariantCulture, out long number) ? number : 0;
    }

    public static bool StringEndsWith(string text, string suffix) => text.EndsWith(suffix, StringComparison.Ordinal);

    public static string RemoveSuffixFromEnd(string text, string suffix) =>
        StringEndsWith(text, suffix) ? text[..^suffix.Length] : text;

    /// <summary>The text without its last <paramref name="count"/> characters, or unchanged when that is impossible.</summary>
    public static string RemoveLengthFromEnd(string text, int count) =>
        count < 0 || count > text.Length ? text : text[..^count];

    /// <summary>Whether a file exists at the path; a failure to ask is logged and counts as no.</summary>
    public static bool ValidatePath(EngineRuntime engine, string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return false;
        }
        try
        {
            return engine.FileSystem.FileExists(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Warning(e.Message);
            return false;
        }
    }

    /// <summary>The file's length in decimal megabytes (bytes / 1,000,000).</summary>
    public static double GetFileSize(EngineRuntime engine, string path) => engine.FileSystem.FileLength(path) / BytesPerMegabyte;

    public static string FileContents(EngineRuntime engine, string path) => engine.FileSystem.ReadAllText(path);

    public static void WriteDataToDisk(EngineRuntime engine, string data, string folderPath, string fileName)
    {
        engine.Log.Info("Serializing json data");
        engine.FileSystem.WriteAllText(folderPath + "/" + fileName, data);
    }

    /// <summary>Copies the file over any file at the destination; a missing source does nothing.</summary>
    public static void CopyFile(EngineRuntime engine, string source, string destination)
    {
        if (ValidatePath(engine, source))
        {
            engine.FileSystem.CopyFile(source, destination, overwrite: true);
        }
    }

    /// <summary>The ".json" files directly inside the folder.</summary>
    public static IReadOnlyList<FileEntry> GetJsonsAtPath(EngineRuntime engine, string folderPath) => engine.FileSystem.ListFiles(folderPath, "*.json");

    /// <summary>The ".zip" files directly inside the folder.</summary>
    public static IReadOnlyList<FileEntry> GetZipsAtPath(EngineRuntime engine, string folderPath) => engine.FileSystem.ListFiles(folderPath, "*.zip");

    /// <summary>Creates the folder with its parents unless it exists; a failure is logged, never raised.</summary>
    public static void CreateDirectory(EngineRuntime engine, string folderPath)
    {
        try
        {
            if (!engine.FileSystem.DirectoryExists(folderPath))
            {
                engine.FileSystem.CreateDirectory(folderPath);
            }
        }
        catch (Exception e)
        {
            engine.Log.Warning("Directory does already exist", e);
        }
    }

    public static bool ValidateDirectory(EngineRuntime engine, string folderPath) => engine.FileSystem.DirectoryExists(folderPath);

    /// <summary>
    /// The folders directly inside the folder; a failure is logged and gives none. A link to a folder is not one of
    /// them (it could lead anywhere): each is named once in the developer log.
    /// </summary>
    public static IReadOnlyList<string> GetDirectories(EngineRuntime engine, string folderPath)
    {
        try
        {
            var told = m_LinksTold.For(engine);
            foreach (var link in engine.FileSystem.ListEntries(folderPath).Where(e => e.Kind == FileKind.Link && told.Add(e.FullPath)))
            {
                engine.Log.Warning($"{link.FullPath} is a link, not a recording folder: it is not listed, shared or deleted (links are never followed)");
            }
            return engine.FileSystem.ListDirectories(folderPath);
        }
        catch (Exception e)
        {
            engine.Log.Warning("Directory doesn't exist", e);
            return [];
        }
    }

    /// <summary>The folder's own name: the last component of its path.</summary>
    public static string GetDirectoryName(string folderPath)
    {
        string trimmed = folderPath.TrimEnd('/');
        return trimmed[(trimmed.LastIndexOf('/') + 1)..];
    }
}
