/*
 * Checks how a take's slate, number and star are read from a manifest on disk, and how the star is
 * written back. Reading is driven by a table of manifest texts, writing by comparing whole files
 * before and after. Each test works on real files in its own temporary folder, which Dispose
 * removes.
 */
using Sparrowcap.Files.Index;
using Sparrowcap.Platform.Storage;
using Sparrowcap.Testing;

namespace Sparrowcap.Tests.Files.Index;

public sealed class TakeSummaryTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly LocalFileSystem files = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// A missing or wrongly typed member falls back alone: slate 7 reads as empty, number "2" as 1,
    /// star "yes" as false. Without a take object, or with broken JSON, the whole result is null.
    /// </summary>
    public static TheoryData<string, string?> Manifests => new()
    {
        // manifest text, the summary read ("slate|number|star") or null
        { """{"formatVersion":1,"conventions":{"take":"no"},"take":{"slate":"Scene 12","number":3,"star":true,"note":"x"},"complete":true}""", "Scene 12|3|True" },
        { """{"take":{"number":2}}""", "|2|False" },
        { """{"take":{"slate":7,"number":"2","star":"yes"}}""", "|1|False" },
        { """{"formatVersion":1,"complete":true}""", null },
        { """{"take":[1,2]}""", null },
        { """{"take":{"slate":"A",""", null },
        { "[]", null },
    };

    [Theory]
    [MemberData(nameof(Manifests))]
    public void The_take_is_read_from_the_manifest_and_anything_else_gives_none(string manifest, string? expected)
    {
        string path = temp.Write("m_meta.json", manifest);

        var take = TakeSummary.Read(files, path);

        Assert.Equal(expected, take is null ? null : $"{take.Slate}|{take.Number}|{take.Star}");
    }

    [Fact]
    public void Starring_rewrites_only_the_star_and_refuses_a_manifest_without_a_take()
    {
        // The accented letter, the escaped quotes and the final newline would show up in the exact
        // comparison if the manifest were written out anew.
        string path = temp.Write("a_meta.json", """{"formatVersion":1,"startTime":"2026-05-01T09:04:07.123Z","take":{"slate":"Scène 12","number":3,"star":false,"note":"a \"quote\""},"movie":{"fps":30},"complete":true}""" + "\n");
        string old = temp.Write("b_meta.json", """{"formatVersion":1,"complete":true}""");

        TakeSummary.SetStar(files, path, true);

        Assert.Equal("""{"formatVersion":1,"startTime":"2026-05-01T09:04:07.123Z","take":{"slate":"Scène 12","number":3,"star":true,"note":"a \"quote\""},"movie":{"fps":30},"complete":true}""" + "\n", File.ReadAllText(path));
        Assert.Throws<IOException>(() => TakeSummary.SetStar(files, old, true));
        Assert.Equal("""{"formatVersion":1,"complete":true}""", File.ReadAllText(old));
    }
}
