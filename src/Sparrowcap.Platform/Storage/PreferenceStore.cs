using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Sparrowcap.Platform.Storage;

/// <summary>
/// Key/value preferences (integers, floats, texts) kept in one file of the config folder. The file is read when the
/// store is made and rewritten atomically after every change, so nothing set is lost when the app ends abruptly.
/// A file that cannot be read as a whole is set aside beside itself and the store starts empty; entries that cannot
/// be read are left out (the file as it was is copied aside) and the others kept.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";

    private const string IntGroup = "int";
    private const string FloatGroup = "float";
    private const string TextGroup = "string";

    private static readonly JsonWriterOptions m_WriterOptions = new() { Indented = true, NewLine = "\n" };

    private readonly Dictionary<string, Preference> values = new(StringComparer.Ordinal);
    private readonly IFileSystem fileSystem;
    private readonly IStorageLog log;
    private readonly string folder;
    private readonly bool persistent;
    private bool unsaved;

    /// <param name="openedAt">the time that names a damaged file set aside.</param>
    public PreferenceStore(string configFolder, IFileSystem fileSystem, IStorageLog log, DateTime openedAt)
    {
        this.fileSystem = fileSystem;
        this.log = log;
        folder = configFolder.Replace('\\', '/').TrimEnd('/');
        FilePath = folder + "/" + FileName;
        persistent = true;
        Load(openedAt);
    }

    private PreferenceStore(IStorageLog log)
    {
        fileSystem = new LocalFileSystem();
        this.log = log;
        folder = "";
        FilePath = "";
    }

    /// <summary>A store that keeps its values only for the life of the object (engines built without a config folder).</summary>
    public static PreferenceStore InMemory(IStorageLog log) => new(log);

    /// <summary>The file the preferences live in.</summary>
    public string FilePath { get; }

    public IReadOnlyCollection<string> Keys => values.Keys;

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var p) && p.Kind == PreferenceKind.Int ? p.Int : defaultValue;

    /// <summary>The stored float, or a stored integer widened to a float; otherwise the default.</summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var p) ? p.Kind switch
        {
            PreferenceKind.Float => p.Float,
            PreferenceKind.Int => p.Int,
            _ => defaultValue,
        } : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var p) && p.Kind == PreferenceKind.Text ? p.Text! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Preference(PreferenceKind.Int, value, 0f, null));

    /// <summary>Stores a float; only finite values can be kept in the file.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, $"The preference \"{key}\" must be a finite number.");
        }
        Set(key, new Preference(PreferenceKind.Float, 0, value, null));
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Preference(PreferenceKind.Text, 0, 0f, value));
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
        {
            Changed();
        }
    }

    public void DeleteAll()
    {
        if (values.Count > 0)
        {
            values.Clear();
            Changed();
        }
    }

    /// <summary>Writes what is not on disk yet (only after a failed write; changes are saved as they are made).</summary>
    public void Save()
    {
        if (!unsaved || !persistent)
        {
            return;
        }
        try
        {
            fileSystem.CreateDirectory(folder);
            fileSystem.WriteAllTextAtomically(FilePath, Serialise());
            unsaved = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Preferences could not be saved to {FilePath}: {e.Message}");
        }
    }

    private void Set(string key, Preference value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old == value)
        {
            return;
        }
        values[key] = value;
        Changed();
    }

    private void Changed()
    {
        unsaved = true;
        Save();
    }

    private string Serialise()
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, m_WriterOptions))
        {
            writer.WriteStartObject();
            WriteGroup(writer, IntGroup, PreferenceKind.Int, (w, p) => w.WriteNumberValue(p.Int));
            WriteGroup(writer, FloatGroup, PreferenceKind.Float, (w, p) => w.WriteNumberValue(p.Float));
            WriteGroup(writer, TextGroup, PreferenceKind.Text, (w, p) => w.WriteStringValue(p.Text));
            writer.WriteEndObject();
        }
        return LocalFileSystem.Utf8.GetString(buffer.WrittenSpan) + "\n";
    }

    private void WriteGroup(Utf8JsonWriter writer, string group, PreferenceKind kind, Action<Utf8JsonWriter, Preference> writeValue)
    {
        writer.WriteStartObject(group);
        foreach (var (key, p) in values)
        {
            if (p.Kind == kind)
            {
                writer.WritePropertyName(key);
                writeValue(writer, p);
            }
        }
        writer.WriteEndObject();
    }

    private void Load(DateTime openedAt)
    {
        byte[] content;
        try
        {
            if (!fileSystem.FileExists(FilePath))
            {
                return;
            }
            // Only a regular file with something in it is read: a pipe or a device in its place would block the
            // start or never end, and reports no length.
            if (fileSystem.FileLength(FilePath) == 0)
            {
                SetAside("it is empty or not a regular file", openedAt);
                return;
            }
            content = fileSystem.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Preferences could not be read from {FilePath}: {e.Message}; starting with empty preferences");
            return;
        }
        List<string> dropped;
        try
        {
            dropped = Parse(content);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            values.Clear();
            SetAside(e.Message, openedAt);
            return;
        }
        if (dropped.Count > 0)
        {
            KeepCopy(dropped, openedAt);
        }
    }

    /// <summary>
    /// Reads every entry that can be read; gives a description of each one left out (a value of the wrong kind or
    /// range, a key given twice, a group that is not known). Fails only when the file as a whole cannot be read.
    /// </summary>
    private List<string> Parse(byte[] content)
    {
        ReadOnlySpan<byte> text = content;
        if (text.StartsWith("\uFEFF"u8))
        {
            text = text[3..];
        }
        // The reader takes broken UTF-8 inside a text and only fails when the text is read.
        if (!System.Text.Unicode.Utf8.IsValid(text))
        {
            throw new JsonException("the file is not UTF-8 text");
        }
        using var document = JsonDocument.Parse(text.ToArray());
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException("the file does not hold an object");
        }
        var dropped = new List<string>();
        foreach (var group in document.RootElement.EnumerateObject())
        {
            if (group.Value.ValueKind != JsonValueKind.Object || group.Name is not (IntGroup or FloatGroup or TextGroup))
            {
                dropped.Add($"the group \"{group.Name}\"");
                continue;
            }
            foreach (var entry in group.Value.EnumerateObject())
            {
                if (ReadEntry(group.Name, entry.Value) is not { } value)
                {
                    dropped.Add($"\"{entry.Name}\" in \"{group.Name}\" (not a {group.Name} this store keeps)");
                }
                else if (!values.TryAdd(entry.Name, value))
                {
                    dropped.Add($"\"{entry.Name}\" in \"{group.Name}\" (the key is given twice; the first is kept)");
                }
            }
        }
        return dropped;
    }

    private static Preference? ReadEntry(string group, JsonElement value) => group switch
    {
        IntGroup when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i) => new Preference(PreferenceKind.Int, i, 0f, null),
        FloatGroup when value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float f) && float.IsFinite(f) => new Preference(PreferenceKind.Float, 0, f, null),
        TextGroup when value.ValueKind == JsonValueKind.String && TryGetText(value) is { } s => new Preference(PreferenceKind.Text, 0, 0f, s),
        _ => null,
    };

    // A text whose escapes are no characters (half a surrogate pair) cannot be read.
    private static string? TryGetText(JsonElement value)
    {
        try
        {
            return value.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    // The entries that could be read are kept; the file as it was is copied aside, so that nothing left out is lost.
    private void KeepCopy(List<string> dropped, DateTime openedAt)
    {
        string aside = FreeAsideName(openedAt);
        string what = string.Join(", ", dropped);
        try
        {
            fileSystem.CopyFile(FilePath, aside, overwrite: false);
            log.Warning($"Preferences file {FilePath} is damaged: left out {what}; the other preferences are kept and the file as it was is copied to {aside}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Preferences file {FilePath} is damaged: left out {what}; the other preferences are kept (the file could not be copied aside: {e.Message})");
        }
    }

    private string FreeAsideName(DateTime openedAt)
    {
        string stamp = openedAt.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = FilePath + ".damaged-" + stamp;
        for (int n = 2; fileSystem.FileExists(aside); n++)
        {
            aside = FilePath + ".damaged-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }
        return aside;
    }

    private void SetAside(string reason, DateTime openedAt)
    {
        string aside = FreeAsideName(openedAt);
        try
        {
            fileSystem.MoveFile(FilePath, aside);
            log.Warning($"Preferences file {FilePath} is damaged ({reason}); set aside as {aside}; starting with empty preferences");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Preferences file {FilePath} is damaged ({reason}) and could not be set aside ({e.Message}); starting with empty preferences");
        }
    }

    private enum PreferenceKind
    {
        Int,
        Float,
        Text,
    }

    private readonly record struct Preference(PreferenceKind Kind, int Int, float Float, string? Text);
}
