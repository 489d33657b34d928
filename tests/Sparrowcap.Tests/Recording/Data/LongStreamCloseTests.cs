using System.Numerics;
using System.Text;
using Sparrowcap.Platform.Json;
using Sparrowcap.Platform.Storage;
using Sparrowcap.Recording.Data;
using Sparrowcap.Testing;
using Sparrowcap.Tests.Recording.Validation;

namespace Sparrowcap.Tests.Recording.Data;

/// <summary>
/// A long face stream that ends without a face (its last batch line already in the file, ending in ",") is closed by
/// cutting that separator off the file's end: the file is neither read back nor rewritten.
/// </summary>
public sealed class LongStreamCloseTests : IDisposable
{
    private const string Stamp = "2024-06-07_08-09-10";

    private readonly TempFolder temp = new();
    private readonly LocalFileSystem files = new();

    public void Dispose()
    {
        JsonFileWriter.CloseAll(files);
        temp.Dispose();
    }

    [Fact]
    public void A_42_MB_face_stream_closes_without_being_read_or_rewritten()
    {
        string folder = temp.Sub(Stamp + "_face");
        Directory.CreateDirectory(folder);
        string path = $"{folder}/{Stamp}_face.json";
        var batch = new JsonBatch();
        batch.Open(files, path, RecordingStream.FaceMesh);
        var mesh = new MeshData { pos = [.. Enumerable.Range(0, 468).Select(i => new Vector3(i * 0.001f, -i * 0.002f, 0.05f + (i * 0.0001f)))] };
        int updates = 0;
        while (new FileInfo(path).Length < 42_000_000 || updates % RecordingStream.FaceMesh.BatchThreshold != 0)
        {
            mesh.frame = ++updates;
            batch.Add(files, path, JsonRecords.SerializeToUtf8(mesh, RecordJsonContext.Default.MeshData), lastFrame: false);
        }
        long before = new FileInfo(path).Length;
        long inode = Inode(path);
        long readBefore = BytesReadByThisProcess();

        batch.End(files, path);

        // A read of the whole file would add its 42 MB; other tests running meanwhile read far less.
        Assert.True(BytesReadByThisProcess() - readBefore < before / 2, "the stream was read back to close it");
        Assert.Equal(inode, Inode(path));
        Assert.Equal(before - 2 + 4, new FileInfo(path).Length);
        using (var end = File.OpenRead(path))
        {
            end.Position = end.Length - 8;
            var tail = new byte[8];
            end.ReadExactly(tail);
            Assert.EndsWith("}]}\n]}\n"[^5..], Encoding.UTF8.GetString(tail), StringComparison.Ordinal);
        }
        RecordingAssert.Valid(folder);
        Assert.Equal(updates, RecordingAssert.Validate(folder).Records["face"]);
    }

    private static long Inode(string path)
    {
        using var stat = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("stat", ["-c", "%i", path]) { RedirectStandardOutput = true })!;
        string inode = stat.StandardOutput.ReadToEnd().Trim();
        stat.WaitForExit();
        return long.Parse(inode, System.Globalization.CultureInfo.InvariantCulture);
    }

    // rchar of /proc/self/io: every byte this process has read through a read call.
    private static long BytesReadByThisProcess() =>
        long.Parse(File.ReadLines("/proc/self/io").First(l => l.StartsWith("rchar:", StringComparison.Ordinal))[6..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
}
