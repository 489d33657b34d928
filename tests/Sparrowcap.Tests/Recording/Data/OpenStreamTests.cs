/*
 * Checks when a recording stream's file handle is opened and released, using real files in a
 * temporary folder. Streams are written through JsonBatch or directly through JsonFileWriter,
 * which keeps track of the open ones by file system and path. The tests compare that record with
 * the handles the operating system lists for the process, so they need Linux's /proc.
 * FailingAppends wraps the real file system to make a write fail in the middle of a stream.
 */
using Sparrowcap.Platform.Storage;
using Sparrowcap.Recording.Data;
using Sparrowcap.Testing;

namespace Sparrowcap.Tests.Recording.Data;

/// <summary>A stream keeps its one file handle from the opening line to the closing text, and no longer.</summary>
public sealed class OpenStreamTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly LocalFileSystem files = new();

    /// <summary>
    /// Streams a test left open are closed first, so that the folder is deleted with no handle of
    /// theirs still in it.
    /// </summary>
    public void Dispose()
    {
        JsonFileWriter.CloseAll(files);
        temp.Dispose();
    }

    /// <summary>How many handles of this process are open on the file.</summary>
    private static int Handles(string path) =>
        Directory.GetFiles("/proc/self/fd").Count(fd => new FileInfo(fd).LinkTarget == path);

    /// <summary>
    /// Opening writes the header line at once. With the default threshold of 2, the first element
    /// waits in memory and the second sends both to the file as one line.
    /// </summary>
    private string NewStream(JsonBatch batch, int threshold = 2)
    {
        string path = temp.Path + "/s_cam.json";
        batch.Open(files, path, RecordingStream.CameraPose with { BatchThreshold = threshold });
        return path;
    }

    [Fact]
    public void The_file_stays_open_while_lines_reach_it_and_closes_with_the_last_line()
    {
        var batch = new JsonBatch();
        string path = NewStream(batch);
        Assert.Equal(1, Handles(path));

        batch.Add(files, path, new PoseData { frame = 1 }, RecordJsonContext.Default.PoseData, lastFrame: false);
        batch.Add(files, path, new PoseData { frame = 2 }, RecordJsonContext.Default.PoseData, lastFrame: false);

        // The batch line is in the file at once, read by another reader while the stream is open.
        Assert.Equal(2, File.ReadAllLines(path).Length);
        Assert.Equal(1, Handles(path));
        Assert.True(JsonFileWriter.IsOpen(files, path));

        // Frame 3 alone is below the threshold; it is the lastFrame flag that writes it out with
        // the closing text and releases the handle.
        batch.Add(files, path, new PoseData { frame = 3 }, RecordJsonContext.Default.PoseData, lastFrame: true);

        Assert.Equal(0, Handles(path));
        Assert.False(JsonFileWriter.IsOpen(files, path));
        Assert.EndsWith("]}\n", File.ReadAllText(path));
    }

    /// <summary>
    /// With 0 elements the file holds only its header line when End is called; with 2 the threshold
    /// has been reached and a batch line is there already. End must release the handle on both
    /// paths.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Ending_a_stream_closes_its_file_whether_or_not_a_batch_line_was_written(int elements)
    {
        var batch = new JsonBatch();
        string path = NewStream(batch);
        for (int frame = 1; frame <= elements; frame++)
        {
            batch.Add(files, path, new PoseData { frame = frame }, RecordJsonContext.Default.PoseData, lastFrame: false);
        }

        batch.End(files, path);

        Assert.Equal(0, Handles(path));
        Assert.EndsWith("]}\n", File.ReadAllText(path));
    }

    /// <summary>
    /// Empty text together with a list name is the call that starts a stream. On a path that is
    /// already open it must throw without writing a second header or opening another handle, since
    /// either would spoil the recording in progress.
    /// </summary>
    [Fact]
    public void A_second_opening_of_an_open_stream_is_refused_and_keeps_the_one_handle()
    {
        var batch = new JsonBatch();
        string path = NewStream(batch);
        batch.Add(files, path, new PoseData { frame = 1 }, RecordJsonContext.Default.PoseData, lastFrame: false);
        string before = File.ReadAllText(path);

        Assert.Throws<IOException>(() => JsonFileWriter.WriteDataToFile(files, path, "", "cameraPoseList", lastFrame: false));

        Assert.Equal(before, File.ReadAllText(path));
        Assert.Equal(1, Handles(path));
    }

    /// <summary>
    /// The stream is opened while appends still work, so the failure hits a file that already has
    /// its header. The failed write must drop the stream from the writer's open ones and release
    /// the handle, leaving just the header line on disk.
    /// </summary>
    [Fact]
    public void A_failing_write_closes_the_stream_and_later_lines_are_refused()
    {
        var failing = new FailingAppends(files);
        string path = temp.Path + "/s_screen.json";
        JsonFileWriter.WriteDataToFile(failing, path, "", "screenPosData", lastFrame: false);
        failing.Fail = true;

        Assert.Throws<IOException>(() => JsonFileWriter.WriteDataToFile(failing, path, "{}", "", lastFrame: false));

        Assert.False(JsonFileWriter.IsOpen(failing, path));
        Assert.Equal(0, Handles(path));
        // Appends work again from here, so the next exception can only come from the stream being
        // closed, not from the simulated full disk.
        failing.Fail = false;
        Assert.Throws<FileNotFoundException>(() => JsonFileWriter.WriteDataToFile(failing, path, "{}", "", lastFrame: true));
        Assert.Equal("{\"screenPosData\":[\n", File.ReadAllText(path));
    }

    /// <summary>
    /// One stream is left open and the other ended with its closing text. CloseAll must return just
    /// the first path and release its handle, so a caller can tell which recordings were cut short.
    /// </summary>
    [Fact]
    public void Closing_every_stream_names_the_ones_still_open()
    {
        var open = new JsonBatch();
        string openPath = NewStream(open);
        string closedPath = temp.Path + "/s_anchor.json";
        JsonFileWriter.WriteDataToFile(files, closedPath, "", "anchorData", lastFrame: false);
        JsonFileWriter.WriteDataToFile(files, closedPath, "]}", "", lastFrame: true);

        Assert.Equal([openPath], JsonFileWriter.CloseAll(files));
        Assert.Equal(0, Handles(openPath));
    }

    /// <summary>The machine's file system, whose open files fail to append while <see cref="Fail"/> is set (a full disk).</summary>
    private sealed class FailingAppends(IFileSystem inner) : IFileSystem
    {
        /// <summary>
        /// Read at each append, so a test can switch the failure on and off while a file is open.
        /// </summary>
        public bool Fail { get; set; }

        /// <summary>
        /// The one member that does more than forward: it wraps the real handle so that its appends
        /// can fail. The other members pass straight to the inner file system, whatever Fail says.
        /// </summary>
        public IAppendFile CreateForAppend(string path) => new File(this, inner.CreateForAppend(path));

        public IReadOnlyList<string> ListDirectories(string folder) => inner.ListDirectories(folder);

        public IReadOnlyList<FileEntry> ListFiles(string folder, string pattern) => inner.ListFiles(folder, pattern);

        public bool FileExists(string path) => inner.FileExists(path);

        public bool DirectoryExists(string path) => inner.DirectoryExists(path);

        public void CreateDirectory(string path) => inner.CreateDirectory(path);

        public string ReadAllText(string path) => inner.ReadAllText(path);

        public byte[] ReadAllBytes(string path) => inner.ReadAllBytes(path);

        public void WriteAllText(string path, string text) => inner.WriteAllText(path, text);

        public void WriteAllTextAtomically(string path, string text) => inner.WriteAllTextAtomically(path, text);

        public void WriteAllBytesAtomically(string path, ReadOnlySpan<byte> bytes) => inner.WriteAllBytesAtomically(path, bytes);

        public byte[] ReadEnd(string path, int count) => inner.ReadEnd(path, count);

        public bool IsOpenElsewhere(string path) => inner.IsOpenElsewhere(path);

        public void AppendAllText(string path, string text) => inner.AppendAllText(path, text);

        public void AppendAllBytes(string path, ReadOnlySpan<byte> bytes) => inner.AppendAllBytes(path, bytes);

        public void CopyFile(string source, string destination, bool overwrite) => inner.CopyFile(source, destination, overwrite);

        public void MoveFile(string source, string destination) => inner.MoveFile(source, destination);

        public bool TryRename(string source, string destination) => inner.TryRename(source, destination);

        public void DeleteFile(string path) => inner.DeleteFile(path);

        public void DeleteDirectory(string path) => inner.DeleteDirectory(path);

        public void ResetAttributes(string path) => inner.ResetAttributes(path);

        public long FileLength(string path) => inner.FileLength(path);

        public DateTime LastWriteTime(string path) => inner.LastWriteTime(path);

        public bool IsLink(string path) => inner.IsLink(path);

        public IReadOnlyList<FileEntry> ListEntries(string folder) => inner.ListEntries(folder);

        public FileKind KindOf(string path) => inner.KindOf(path);

        public void CheckDeletable(string path) => inner.CheckDeletable(path);

        private sealed class File(FailingAppends owner, IAppendFile file) : IAppendFile
        {
            public string Path => file.Path;

            public void Append(ReadOnlySpan<byte> bytes)
            {
                // Throws before anything reaches the real file, so a failed append leaves no
                // partial text and the test can expect the header alone.
                if (owner.Fail)
                {
                    throw new IOException("No space left on device");
                }
                file.Append(bytes);
            }

            public bool TakeBack(ReadOnlySpan<byte> tail) => file.TakeBack(tail);

            /// <summary>
            /// Must reach the real handle, or the process would keep the file open after the writer
            /// has dropped the stream.
            /// </summary>
            public void Dispose() => file.Dispose();
        }
    }
}
