using System.Globalization;
using System.Text.Json;
using Sparrowcap.Platform.Engine.Diagnostics;
using Sparrowcap.Platform.Json;
using Sparrowcap.Platform.Media;
using Sparrowcap.Platform.Storage;
using Sparrowcap.Recording.Data;
using Sparrowcap.Recording.Manifest;
using Sparrowcap.Recording.Validation;

namespace Sparrowcap.Recording.Recovery;

/// <summary>
/// Finds recordings whose streams were never closed (the app was killed, crashed or lost power while recording)
/// and closes each such stream after its last complete record, through a temporary file renamed over it. A stream
/// that cannot be cut back to a known boundary is left as it is; a stream another process still holds open is a
/// recording in progress and its folder is not touched. A movie the encoder finished in <paramref name="movieCache"/>
/// (the app's own cache folder) after the app was gone is moved into its recording's folder.
/// </summary>
public sealed class RecordingRecovery(IFileSystem files, DeveloperLog log, string movieCache)
{
    // Every closed stream ends its document with "]}" or, for the intrinsics, the "}" of its closing members.
    private static readonly byte[][] m_ClosedEndings = ["]}\n"u8.ToArray(), "}}\n"u8.ToArray()];

    /// <summary>Recovers every interrupted recording in the data folder.</summary>
    public IReadOnlyList<RecoveredRecording> RecoverAll(string dataFolder)
    {
        IReadOnlyList<string> folders;
        try
        {
            folders = files.ListDirectories(dataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Cannot look for interrupted recordings in {dataFolder}: {e.Message}");
            return [];
        }
        var recovered = new List<RecoveredRecording>();
        foreach (string folder in folders.Order(StringComparer.Ordinal))
        {
            try
            {
                if (files.IsLink(folder))
                {
                    // It may lead out of the data folder, where recovery must write nothing.
                    log.Info($"{folder} is a link; it is not looked at for interrupted recordings");
                    continue;
                }
                if (Recover(folder) is { } recording)
                {
                    recovered.Add(recording);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"Cannot recover the recording {folder}: {e.Message}; it is left as it is");
            }
        }
        return recovered;
    }

    /// <summary>
    /// Closes the unclosed streams of one recording and marks its manifest complete and recovered; null when the
    /// recording was not interrupted (or nothing of it could be closed).
    /// </summary>
    public RecoveredRecording? Recover(string folder)
    {
        var streams = files.ListFiles(folder, "*.json")
            .Select(f => (File: f, Suffix: RecordingValidator.StreamSuffix(f.Name) ?? ""))
            .Where(f => RecordingValidator.Streams.Any(s => s.Suffix == f.Suffix) && !files.IsLink(f.File.FullPath))
            .ToList();
        if (streams.Count == 0)
        {
            return null;
        }
        string stamp = streams[0].File.Name[..RecordingValidator.TimeStampLength];
        string manifestPath = folder + "/" + stamp + RecordingNames.ManifestSuffix;
        var manifest = ReadManifest(manifestPath);
        var unclosed = streams.Where(s => !LooksClosed(s.File.FullPath)).ToList();
        if (unclosed.Count == 0 && manifest is not { complete: false })
        {
            return null;
        }
        if (unclosed.FirstOrDefault(s => files.IsOpenElsewhere(s.File.FullPath)) is { File.Name: { } busy })
        {
            log.Info($"The recording {folder} is being written by another process ({busy} is open); it is not recovered");
            return null;
        }
        // Only under the name the recording gives its movie: the manifest's text never leads a file out of the folder.
        string movieFile = stamp + RecordingNames.MovieSuffix;
        var cachedMovie = manifest?.movie?.file == movieFile && !files.FileExists(folder + "/" + movieFile) ? CachedMovie(folder) : null;
        if (cachedMovie is { } encoding && files.IsOpenElsewhere(encoding.FullPath))
        {
            log.Info($"The movie {encoding.FullPath} of the interrupted recording {folder} is still being written by another process; the recording is recovered at a later start");
            return null;
        }
        var kept = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (file, suffix) in unclosed)
        {
            if (Close(file, suffix, manifest) is { } elements)
            {
                kept[suffix] = elements;
            }
        }
        if (kept.Count == 0 && manifest is null)
        {
            return null;
        }
        if (manifest is not null)
        {
            MarkRecovered(manifest, manifestPath, streams.Select(s => s.File), cachedMovie);
        }
        int frames = FramesOf(folder, streams);
        log.Warning($"Recovered the interrupted recording {folder}: {string.Join(", ", kept.OrderBy(k => k.Key, StringComparer.Ordinal).Select(k => string.Create(CultureInfo.InvariantCulture, $"{k.Key} {k.Value} records")))} kept");
        return new RecoveredRecording(folder, frames, kept);
    }

    private bool LooksClosed(string path)
    {
        byte[] end = files.ReadEnd(path, 3);
        return m_ClosedEndings.Any(e => end.AsSpan().SequenceEqual(e));
    }

    // The number of elements the closed stream keeps, or null when it is left as it is.
    private int? Close(FileEntry file, string suffix, RecordingManifest? manifest)
    {
        byte[] text = files.ReadAllBytes(file.FullPath);
        if (StreamRepair.IsComplete(text))
        {
            return null;
        }
        var stream = RecordingValidator.Identify(suffix, text)!;
        if (StreamRepair.Close(text, stream, ClosingText(stream, file.FullPath, manifest)) is not { } repaired)
        {
            log.Warning($"The stream {file.FullPath} was not closed and cannot be cut back to a complete record; it is left as it is");
            return null;
        }
        files.WriteAllBytesAtomically(file.FullPath, repaired.Text);
        log.Info(string.Create(CultureInfo.InvariantCulture, $"Closed the interrupted stream {file.FullPath} after its last complete record ({repaired.ElementsKept} kept of {text.Length} bytes)"));
        return repaired.ElementsKept;
    }

    // The intrinsics end with the camera configuration and screen size, which the manifest knows from the start.
    private string ClosingText(RecordingStream stream, string path, RecordingManifest? manifest)
    {
        if (stream != RecordingStream.CameraIntrinsics)
        {
            return JsonFileWriter.f;
        }
        var config = new CameraConfig();
        var resolution = new ScreenResolution();
        if (manifest?.cameraConfig is { } c)
        {
            config = new CameraConfig { fps = c.fps, width = c.width, height = c.height };
        }
        else
        {
            log.Warning($"The intrinsics stream {path} is closed with zeros for cameraConfig: the camera configuration is not known");
        }
        if (manifest?.screenSizes is [.., var last])
        {
            resolution = new ScreenResolution { screenWidth = last.width, screenHeight = last.height };
        }
        else
        {
            log.Warning($"The intrinsics stream {path} is closed with zeros for resolution: the screen size is not known");
        }
        return "]" + IntrinsicsClosing.Members(config, resolution);
    }

    private RecordingManifest? ReadManifest(string path)
    {
        if (!files.FileExists(path))
        {
            return null;
        }
        try
        {
            return JsonRecords.Parse(files.ReadAllBytes(path), ManifestJsonContext.Default.RecordingManifest);
        }
        catch (JsonFormatException e)
        {
            log.Warning($"The recording manifest {path} cannot be read ({e.Message}); the streams are recovered without it");
            return null;
        }
    }

    // Every listed stream is described as its file now is: its records (all kept), their numbers, closed.
    private void MarkRecovered(RecordingManifest manifest, string path, IEnumerable<FileEntry> streamFiles, FileEntry? cachedMovie)
    {
        var byName = streamFiles.ToDictionary(f => f.Name, StringComparer.Ordinal);
        foreach (var listed in manifest.streams)
        {
            if (!byName.TryGetValue(listed.file, out var file) || Summary(file.FullPath, listed.containerKey) is not { } summary)
            {
                continue;
            }
            listed.records = summary.Records;
            listed.recordsKept = summary.Records;
            bool numbered = listed.numbering != "none" && summary.Records > 0;
            listed.first = numbered ? summary.First : null;
            listed.last = numbered ? summary.Last : null;
            listed.closed = true;
        }
        // An interrupted movie is copied into the folder only once finished: it is brought in from the cache, or named none.
        string folder = Path.GetDirectoryName(path)!;
        if (manifest.movie is { } movie && !files.FileExists(folder + "/" + movie.file) && !(cachedMovie is { } cached && BringMovie(cached, folder + "/" + movie.file)))
        {
            log.Info($"The movie {movie.file} of the interrupted recording was not saved; the manifest names none");
            manifest.movie = null;
        }
        manifest.complete = true;
        manifest.recovered = true;
        files.WriteAllTextAtomically(path, RecordingManifestWriter.Serialize(manifest));
    }

    // The movie the encoder left in the cache for the recording in the folder; null when there is none or no single one.
    private FileEntry? CachedMovie(string folder)
    {
        string recording = Path.GetFileName(folder);
        var cached = files.DirectoryExists(movieCache)
            ? files.ListFiles(movieCache, "*" + MovieCacheName.Extension).Where(f => MovieCacheName.Belongs(f.Name, recording) && !files.IsLink(f.FullPath)).ToList()
            : [];
        if (cached.Count > 1)
        {
            log.Warning($"The cache holds {cached.Count} movies of the interrupted recording {folder}; none is taken: {string.Join(", ", cached.Select(c => c.FullPath))}");
        }
        return cached is [var movie] ? movie : null;
    }

    // Moves the movie from the cache to its place in the recording folder; false when it could not be moved.
    private bool BringMovie(FileEntry cached, string destination)
    {
        try
        {
            files.MoveFile(cached.FullPath, destination);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The movie {cached.FullPath} of the interrupted recording could not be moved to {destination}: {e.Message}; it stays in the cache");
            return false;
        }
        log.Warning($"Brought the movie of the interrupted recording from the cache into {destination}; its images were not counted");
        return true;
    }

    // How many elements the stream's list holds and the numbers of its first and last record; null when it does not parse.
    private (int Records, int? First, int? Last)? Summary(string path, string key)
    {
        try
        {
            using var document = JsonDocument.Parse(files.ReadAllBytes(path));
            var list = document.RootElement.GetProperty(key);
            int? Number(JsonElement record) => record.ValueKind == JsonValueKind.Object && record.TryGetProperty("frame", out var f) && f.TryGetInt32(out int n) ? n : null;
            int count = list.GetArrayLength();
            return (count, count > 0 ? Number(list[0]) : null, count > 0 ? Number(list[count - 1]) : null);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            return null;
        }
    }

    // The frames of the recording are the records of the stream that names the folder ("cam" or "face").
    private int FramesOf(string folder, List<(FileEntry File, string Suffix)> streams)
    {
        string prefix = folder[(folder.LastIndexOf('_') + 1)..];
        var naming = streams.Find(s => s.Suffix == prefix);
        return naming.File.FullPath is { } path ? StreamOutline.Of(files.ReadAllBytes(path)).CompleteElements : 0;
    }
}
