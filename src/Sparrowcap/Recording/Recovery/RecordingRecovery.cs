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
    /// <summary>
    /// The file that sets aside a recording recovery cannot repair: it holds the reason, and while it is there the
    /// recording is not tried again (so the user hears of it once).
    /// </summary>
    public const string SetAsideMarker = ".sparrowcap-unrepairable";

    /// <summary>Recovers every interrupted recording in the data folder.</summary>
    public IReadOnlyList<RecoveredRecording> RecoverAll(string dataFolder)
    {
        IReadOnlyList<FileEntry> entries;
        try
        {
            entries = files.ListEntries(dataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Cannot look for interrupted recordings in {dataFolder}: {e.Message}");
            return [];
        }
        var recovered = new List<RecoveredRecording>();
        foreach (var entry in entries.OrderBy(e => e.FullPath, StringComparer.Ordinal))
        {
            if (entry.Kind == FileKind.Link)
            {
                // It may lead out of the data folder, where recovery must write nothing.
                log.Info($"{entry.FullPath} is a link; it is not looked at for interrupted recordings");
                continue;
            }
            if (entry.Kind != FileKind.Folder)
            {
                continue;
            }
            try
            {
                if (Recover(entry.FullPath) is { } recording)
                {
                    recovered.Add(recording);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"Cannot recover the recording {entry.FullPath}: {e.Message}; it is left as it is");
            }
        }
        return recovered;
    }

    /// <summary>
    /// Closes the unclosed streams of one recording and rewrites its manifest from what survived; brings in a movie
    /// a killed app left in the cache. Null when there was nothing to do: the recording is complete (or another
    /// process still writes it, or it was set aside before).
    /// </summary>
    public RecoveredRecording? Recover(string folder)
    {
        var streams = files.ListFiles(folder, "*.json")
            .Select(f => (File: f, Suffix: RecordingValidator.StreamSuffix(f.Name) ?? ""))
            .Where(f => RecordingValidator.Streams.Any(s => s.Suffix == f.Suffix))
            .ToList();
        if (streams.Count == 0 || files.FileExists(folder + "/" + SetAsideMarker))
        {
            return null;
        }
        string stamp = streams[0].File.Name[..RecordingValidator.TimeStampLength];
        string manifestPath = folder + "/" + stamp + RecordingNames.ManifestSuffix;
        var manifest = ReadManifest(manifestPath);
        var unclosed = streams.Where(s => !LooksClosed(s.File.FullPath)).ToList();
        if (unclosed.Count == 0 && manifest is not { complete: false })
        {
            return manifest is null ? null : RecoverMovieOnly(folder, manifest, manifestPath);
        }
        if (unclosed.FirstOrDefault(s => files.IsOpenElsewhere(s.File.FullPath)) is { File.Name: { } busy })
        {
            log.Info($"The recording {folder} is being written by another process ({busy} is open); it is not recovered");
            return null;
        }
        var movie = FindMovie(folder, manifest);
        if (movie.StillBeingWritten)
        {
            return null;
        }
        var kept = new Dictionary<string, int>(StringComparer.Ordinal);
        var unrepairable = new List<string>();
        foreach (var (file, suffix) in unclosed)
        {
            switch (Close(file, suffix, manifest))
            {
                case { } elements:
                    kept[suffix] = elements;
                    break;
                case null when !StreamRepair.IsComplete(files.ReadAllBytes(file.FullPath)):
                    unrepairable.Add(file.Name);
                    break;
            }
        }
        if (unrepairable.Count > 0)
        {
            return SetAside(folder, kept, $"{string.Join(", ", unrepairable)} cannot be cut back to a complete record");
        }
        if (kept.Count == 0 && manifest is not { complete: false })
        {
            // Every stream was whole after all (written by other means than this app's writer): nothing to recover.
            return manifest is null ? null : RecoverMovieOnly(folder, manifest, manifestPath);
        }
        var adopted = manifest is null ? (null, null) : BringMovie(folder, manifest, movie);
        if (manifest is null && files.FileExists(manifestPath))
        {
            log.Warning($"The unreadable manifest {manifestPath} is left as it is");
        }
        else
        {
            // Killed before its first manifest was written, the recording gets one from its streams.
            manifest ??= RecoveredManifest.Fresh(stamp);
            RecoveredManifest.Rebuild(manifest, Summaries(streams), adopted.Movie);
            files.WriteAllTextAtomically(manifestPath, RecordingManifestWriter.Serialize(manifest));
        }
        int frames = FramesOf(folder, streams);
        log.Warning($"Recovered the interrupted recording {folder}: {string.Join(", ", kept.OrderBy(k => k.Key, StringComparer.Ordinal).Select(k => string.Create(CultureInfo.InvariantCulture, $"{k.Key} {k.Value} records")))} kept");
        return new RecoveredRecording(folder, frames, kept) { MovieNote = adopted.Note };
    }

    // A recording whose streams all closed, yet whose movie never reached its folder (the app was killed while it
    // was being finished or moved): the movie is brought in from the cache, or the manifest stops naming it.
    private RecoveredRecording? RecoverMovieOnly(string folder, RecordingManifest manifest, string manifestPath)
    {
        if (manifest.movie is null || IsWholeMovie(folder + "/" + manifest.movie.file))
        {
            return null;
        }
        var movie = FindMovie(folder, manifest);
        if (movie.StillBeingWritten)
        {
            return null;
        }
        var (kept, note) = BringMovie(folder, manifest, movie);
        manifest.movie = kept;
        files.WriteAllTextAtomically(manifestPath, RecordingManifestWriter.Serialize(manifest));
        return new RecoveredRecording(folder, manifest.frameCount, new Dictionary<string, int>()) { MovieNote = note, StreamsWereComplete = true };
    }

    // Sets the recording aside with the reason in its marker file, so that it is warned about once.
    private RecoveredRecording SetAside(string folder, Dictionary<string, int> kept, string why)
    {
        log.Warning($"The interrupted recording {folder} cannot be repaired: {why}; it is left as it is and set aside ({folder}/{SetAsideMarker})");
        try
        {
            files.WriteAllText(folder + "/" + SetAsideMarker, why + "\nDelete this file to have sparrowcap try to repair the recording again at its next start.\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The recording {folder} could not be set aside: {e.Message}");
        }
        return new RecoveredRecording(folder, 0, kept) { SetAside = why };
    }

    /// <summary>Where the recording's movie is: whole in the folder, whole in the cache, unfinished, or nowhere.</summary>
    private readonly record struct MovieFound(string? InFolder, FileEntry? Cached, bool StillBeingWritten);

    private MovieFound FindMovie(string folder, RecordingManifest? manifest)
    {
        if (manifest?.movie is not { } named)
        {
            return default;
        }
        // Only under the name the recording gives its movie: the manifest's text never leads a file out of the folder.
        string movieFile = folder[(folder.LastIndexOf('/') + 1)..][..RecordingValidator.TimeStampLength] + RecordingNames.MovieSuffix;
        string path = folder + "/" + movieFile;
        if (named.file != movieFile)
        {
            return default;
        }
        if (IsWholeMovie(path))
        {
            return new MovieFound(path, null, false);
        }
        var cached = CachedMovie(folder);
        if (cached is { } encoding && files.IsOpenElsewhere(encoding.FullPath))
        {
            log.Info($"The movie {encoding.FullPath} of the interrupted recording {folder} is still being written by another process; the recording is recovered at a later start");
            return new MovieFound(null, null, true);
        }
        return new MovieFound(null, cached, false);
    }

    // The movie the manifest keeps and what the user is told of it.
    private (ManifestMovie? Movie, string? Note) BringMovie(string folder, RecordingManifest manifest, MovieFound found)
    {
        if (manifest.movie is not { } movie)
        {
            return (null, null);
        }
        if (found.InFolder is { } inFolder)
        {
            movie.images = Mp4Container.Read(inFolder).Images ?? movie.images;
            return (movie, null);
        }
        if (found.Cached is not { } cached)
        {
            log.Info($"The movie {movie.file} of the interrupted recording was not saved; the manifest names none");
            return (null, "its movie was lost (it was not saved)");
        }
        var container = Mp4Container.Read(cached.FullPath);
        if (!container.IsWhole)
        {
            log.Warning($"The movie {cached.FullPath} of the interrupted recording {folder} is not whole ({container.Problem}); it stays in the cache and the manifest names none");
            return (null, $"its movie was not finished and could not be saved (the unfinished file stays at {cached.FullPath})");
        }
        string destination = folder + "/" + movie.file;
        try
        {
            if (files.FileExists(destination))
            {
                // A copy cut short when the app was killed.
                files.DeleteFile(destination);
            }
            files.MoveFile(cached.FullPath, destination);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The movie {cached.FullPath} of the interrupted recording could not be moved to {destination}: {e.Message}; it stays in the cache");
            return (null, $"its movie could not be moved into the recording ({e.Message}); it stays at {cached.FullPath}");
        }
        movie.images = container.Images ?? movie.images;
        log.Warning($"Brought the movie of the interrupted recording from the cache into {destination} ({movie.images} images)");
        return (movie, "its movie was brought in from the cache");
    }

    private bool IsWholeMovie(string path) => files.KindOf(path) == FileKind.RegularFile && Mp4Container.Read(path).IsWhole;

    private bool LooksClosed(string path) => StreamEndings.LooksClosed(files, path);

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
            return RecordingManifestReader.Parse(files.ReadAllBytes(path));
        }
        catch (JsonFormatException e)
        {
            log.Warning($"The recording manifest {path} cannot be read ({e.Message}); the streams are recovered without it");
            return null;
        }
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

    // What each stream file now holds, by file name, for the streams whose list can be read.
    private Dictionary<string, StreamSummary> Summaries(List<(FileEntry File, string Suffix)> streams)
    {
        var summaries = new Dictionary<string, StreamSummary>(StringComparer.Ordinal);
        foreach (var (file, suffix) in streams)
        {
            var stream = RecordingValidator.Identify(suffix, files.ReadAllBytes(file.FullPath));
            if (stream is not null && Summary(file.FullPath, stream) is { } summary)
            {
                summaries[file.Name] = summary;
            }
        }
        return summaries;
    }

    // How many elements the stream's list holds and the numbers of its first and last record; null when it does not parse.
    private StreamSummary? Summary(string path, RecordingStream stream)
    {
        string key = stream.ContainerKey;
        try
        {
            using var document = JsonDocument.Parse(files.ReadAllBytes(path));
            var list = document.RootElement.GetProperty(key);
            int? Number(JsonElement record) => record.ValueKind == JsonValueKind.Object && record.TryGetProperty("frame", out var f) && f.TryGetInt32(out int n) ? n : null;
            int count = list.GetArrayLength();
            return new StreamSummary(stream, count, count > 0 ? Number(list[0]) : null, count > 0 ? Number(list[count - 1]) : null);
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
