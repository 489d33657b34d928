using System.Text;
using System.Text.RegularExpressions;
using Sparrowcap.Platform.Json;
using Sparrowcap.Platform.Media;
using Sparrowcap.Platform.Storage;
using Sparrowcap.Recording.Data;
using Sparrowcap.Recording.Manifest;

namespace Sparrowcap.Recording.Validation;

/// <summary>
/// Checks a recording folder the way its readers need it: every stream file on its own (line layout, strict JSON,
/// the container's members, the records' shapes), then the streams against each other (frame numbers, the face
/// meshes against their geometry, the screen positions against the recorded camera).
/// </summary>
public sealed partial class RecordingValidator(IFileSystem files)
{
    /// <summary>Every kind of stream a recording can hold; the two kinds that share the suffix "face" differ by their key.</summary>
    public static readonly IReadOnlyList<RecordingStream> Streams =
    [
        RecordingStream.CameraPose, RecordingStream.CameraIntrinsics, RecordingStream.FaceMesh, RecordingStream.BlendShapes,
        RecordingStream.FaceMeshGeometry, RecordingStream.FacePose, RecordingStream.PointCloud, RecordingStream.Anchors,
        RecordingStream.ScreenPosition,
    ];

    /// <summary>The length of a recording's time stamp, yyyy-MM-dd_HH-mm-ss, which begins its folder's and files' names.</summary>
    public const int TimeStampLength = 19;

    private static readonly IRecordingCheck[] m_Checks = [new FrameNumberCheck(), new FaceMeshCheck(), new ScreenPositionCheck(), new ScreenSizeCheck(), new ManifestCheck(), new TakeCheck()];

    public RecordingReport Validate(string folder)
    {
        folder = folder.Length > 1 ? folder.TrimEnd('/') : folder;
        var problems = new ProblemList();
        switch (files.KindOf(folder))
        {
            case FileKind.Missing:
                return NotARecording(folder, "no such folder");
            case FileKind.Link:
                // The walk never follows a link: it could lead anywhere.
                return NotARecording(folder, "a symbolic link (check the folder it points to)");
            case not (FileKind.Folder or FileKind.MountPoint):
                return NotARecording(folder, "not a folder");
        }
        var streamFiles = FindStreams(folder, problems);
        if (streamFiles.Count == 0)
        {
            return NotARecording(folder, "holds no stream of a recording (files named TIMESTAMP_SUFFIX.json)");
        }
        var read = new Dictionary<string, StreamFile>(StringComparer.Ordinal);
        try
        {
            foreach (var (suffix, (name, stream, bytes)) in streamFiles)
            {
                read[suffix] = StreamFile.Read(bytes, name, stream, problems);
            }
            string timeStamp = StreamName().Match(read.Values.First().Name).Groups[1].Value;
            string manifestName = timeStamp + RecordingNames.ManifestSuffix;
            var manifest = ReadManifest(folder + "/" + manifestName, manifestName, problems);
            var streams = new RecordingStreams(read, manifest, manifestName, manifest?.movie is { } movie ? ReadMovie(folder, movie.file) : null);
            foreach (var check in m_Checks)
            {
                check.Check(streams, problems);
            }
            return new RecordingReport
            {
                Folder = folder,
                IsRecording = true,
                Problems = problems.All,
                Records = read.Where(s => s.Value.Count is not null).ToDictionary(s => s.Key, s => s.Value.Count!.Value, StringComparer.Ordinal),
            };
        }
        finally
        {
            foreach (var file in read.Values)
            {
                file.Dispose();
            }
        }
    }

    /// <summary>
    /// The suffix of a stream file's name (TIMESTAMP_SUFFIX.json), or null for a file that is not named like one.
    /// </summary>
    public static string? StreamSuffix(string fileName) => StreamName().Match(fileName) is { Success: true } m ? m.Groups[2].Value : null;

    /// <summary>The kind of stream a file with this suffix and this opening holds; null for a suffix no stream has.</summary>
    public static RecordingStream? Identify(string suffix, ReadOnlySpan<byte> opening)
    {
        RecordingStream? first = null;
        foreach (var stream in Streams)
        {
            if (stream.Suffix != suffix)
            {
                continue;
            }
            if (opening.StartsWith(Encoding.UTF8.GetBytes(JsonFileWriter.GetContainerPrefix(stream.ContainerKey))))
            {
                return stream;
            }
            first ??= stream;
        }
        return first;
    }

    // The files named like streams with a suffix some stream has, read whole, by suffix.
    private Dictionary<string, (string Name, RecordingStream Stream, byte[] Bytes)> FindStreams(string folder, ProblemList problems)
    {
        var found = new Dictionary<string, (string, RecordingStream, byte[])>(StringComparer.Ordinal);
        foreach (var entry in files.ListEntries(folder).Where(e => e.Kind is FileKind.Link or FileKind.Special && StreamName().IsMatch(e.Name)))
        {
            problems.Add(entry.Name, 0, $"is {FileKinds.Describe(entry.Kind)}, not a stream file; it is not read");
        }
        string? timeStamp = null;
        foreach (var entry in files.ListFiles(folder, "*.json").OrderBy(e => e.Name, StringComparer.Ordinal))
        {
            var match = StreamName().Match(entry.Name);
            string suffix = match.Groups[2].Value;
            if (!match.Success || !Streams.Any(s => s.Suffix == suffix) || ReadBytes(entry, problems) is not { } bytes)
            {
                continue;
            }
            timeStamp ??= match.Groups[1].Value;
            if (match.Groups[1].Value != timeStamp)
            {
                problems.Add(entry.Name, 0, $"belongs to another recording than the streams named {timeStamp}_…");
            }
            else if (!found.TryAdd(suffix, (entry.Name, Identify(suffix, bytes)!, bytes)))
            {
                problems.Add(entry.Name, 0, $"a second \"{suffix}\" stream");
            }
        }
        return found;
    }

    // The manifest when the folder has one; a manifest that does not parse is a problem of its own.
    private RecordingManifest? ReadManifest(string path, string name, ProblemList problems)
    {
        if (!files.FileExists(path) || ReadBytes(new FileEntry(name, path), problems) is not { } bytes)
        {
            return null;
        }
        try
        {
            return RecordingManifestReader.Parse(bytes);
        }
        catch (JsonFormatException e)
        {
            problems.Add(name, 0, "not a manifest: " + e.Message);
            return null;
        }
    }

    // The movie the manifest names, looked at only inside the folder and only when it is a regular file.
    private MovieContainer ReadMovie(string folder, string name)
    {
        if (name.Length == 0 || name.Contains('/', StringComparison.Ordinal) || name is "." or "..")
        {
            return new MovieContainer($"the name \"{name}\" is not a file of the folder", null);
        }
        string path = folder + "/" + name;
        var kind = files.KindOf(path);
        return kind switch
        {
            FileKind.Missing => new MovieContainer("the folder does not hold it", null),
            FileKind.RegularFile => Mp4Container.Read(path),
            _ => new MovieContainer($"it is {FileKinds.Describe(kind)}, not a movie file", null),
        };
    }

    private byte[]? ReadBytes(FileEntry entry, ProblemList problems)
    {
        try
        {
            return files.ReadAllBytes(entry.FullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add(entry.Name, 0, "cannot be read: " + e.Message);
            return null;
        }
    }

    private static RecordingReport NotARecording(string folder, string why) => new()
    {
        Folder = folder,
        IsRecording = false,
        Problems = [new ValidationProblem("", 0, "not a recording: " + why)],
        Records = new Dictionary<string, int>(),
    };

    [GeneratedRegex(@"^(\d{4}-\d{2}-\d{2}_\d{2}-\d{2}-\d{2})_(.+)\.json$", RegexOptions.CultureInvariant)]
    private static partial Regex StreamName();
}
