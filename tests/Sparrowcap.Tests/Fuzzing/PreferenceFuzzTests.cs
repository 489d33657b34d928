/*
 * Builds one good preference file through the store itself, then spoils a copy of it for each
 * round and opens it with a new store. Each round also saves a probe value and opens the folder a
 * second time, so loading, saving and reloading are covered together. A round has its own folder,
 * log and stopwatch, so nothing left by one input can count for the next.
 */
using Xunit.Abstractions;
using System.Diagnostics;
using System.Globalization;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Diagnostics;
using Sparrowcap.Platform.Storage;
using Sparrowcap.Testing;

namespace Sparrowcap.Tests.Fuzzing;

/// <summary>Preference files spoilt at random with a fixed seed: each loads, or is set aside with a warning.</summary>
public sealed class PreferenceFuzzTests(ITestOutputHelper output) : IDisposable
{
    // Every save reaches the disk (fsync); in memory (tmpfs) the two thousand of them stay quick.
    private readonly TempFolder temp = new(Directory.Exists("/dev/shm") ? "/dev/shm" : null);

    public void Dispose() => temp.Dispose();

    private static readonly FixedWallClock m_Clock = new(new DateTime(2024, 6, 7, 8, 9, 10));

    [Fact]
    public void Mutated_preference_files_load_or_are_set_aside_with_a_warning_and_the_store_works_after()
    {
        string seedFolder = temp.Sub("seed");
        var seedStore = new PreferenceStore(seedFolder, new LocalFileSystem(), new DeveloperLog(), m_Clock.Now);
        seedStore.SetInt("firstTimeUser", -1);
        seedStore.SetString("scene", "Camera Tracker");
        seedStore.SetFloat("pointDensity", 0.05f);
        seedStore.SetString("cameraConfig_0", "1280x720 at 30 fps");
        seedStore.SetInt("1280x720 at 30 fps", 1);
        seedStore.SetString("\u00e9t\u00e9 \"quoted\"", "\U0001F600");
        // No save is called before this: the setters themselves must have put the file on disk.
        byte[] seed = File.ReadAllBytes(seedStore.FilePath);
        var mutator = new Mutator(4102);
        int damaged = 0;
        for (int i = 0; i < FuzzRun.Count(2_000); i++)
        {
            string folder = temp.Sub("prefs" + i.ToString(CultureInfo.InvariantCulture));
            byte[] input = mutator.Mutate(seed);
            // File.WriteAllBytes does not create folders, so this puts the file in place first;
            // the next line replaces its content.
            temp.Write($"prefs{i.ToString(CultureInfo.InvariantCulture)}/{PreferenceStore.FileName}");
            File.WriteAllBytes(folder + "/" + PreferenceStore.FileName, input);
            var clock = Stopwatch.StartNew();
            var log = new DeveloperLog();

            var store = new PreferenceStore(folder, new LocalFileSystem(), log, m_Clock.Now);
            store.SetInt("probe", 7);
            // This store gets a log of its own, so the warning check below sees only what the
            // first store reported.
            var reopened = new PreferenceStore(folder, new LocalFileSystem(), new DeveloperLog(), m_Clock.Now);

            Assert.True(clock.Elapsed < FuzzRun.Hang, $"input {i} took {clock.Elapsed}");
            bool setAside = Directory.GetFiles(folder, PreferenceStore.FileName + ".damaged-*").Length > 0;
            damaged += setAside ? 1 : 0;
            // Compares both ways: a file set aside silently fails, and so does a warning with no
            // file set aside.
            Assert.True(setAside == log.Texts.Any(t => t.Contains("is damaged", StringComparison.Ordinal)), $"input {i}: a damaged file without its warning, or the reverse");
            Assert.Equal(7, reopened.GetInt("probe"));
            Directory.Delete(folder, recursive: true);
        }
        output.WriteLine($"{FuzzRun.Count(2_000)} preference files: {FuzzRun.Count(2_000) - damaged} loaded, {damaged} set aside with a warning");
    }
}
