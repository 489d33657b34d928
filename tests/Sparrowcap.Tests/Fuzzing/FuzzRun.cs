using System.Globalization;

namespace Sparrowcap.Tests.Fuzzing;

/// <summary>
/// What every fuzz run shares: the counts, which SPARROWCAP_FUZZ_SCALE multiplies for a longer run (scripts/fuzz),
/// and the time after which one input counts as hanging.
/// </summary>
internal static class FuzzRun
{
    public static readonly TimeSpan Hang = TimeSpan.FromSeconds(5);

    public static int Count(int count) =>
        count * (int.TryParse(Environment.GetEnvironmentVariable("SPARROWCAP_FUZZ_SCALE"), CultureInfo.InvariantCulture, out int scale) && scale > 0 ? scale : 1);
}
