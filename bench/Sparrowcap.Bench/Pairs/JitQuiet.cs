using System.Diagnostics;
using System.Runtime;

namespace Sparrowcap.Bench.Pairs;

/// <summary>
/// Waits for the runtime's compiler to finish what a benchmark needs. Methods are compiled again at their final
/// tier by a background compiler, in the order they became hot; after a start that made many methods hot, and on a
/// machine that others load, it can take seconds to reach the ones measured, which meanwhile run several times
/// slower — in one process and not the next. A warm-up therefore lasts until nothing has been compiled for a while.
/// </summary>
internal static class JitQuiet
{
    private static readonly TimeSpan m_MinimumWarmUp = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan m_Quiet = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan m_Longest = TimeSpan.FromSeconds(30);

    /// <summary>Runs <paramref name="work"/> over and over for at least two seconds and until the compiler has been quiet for one.</summary>
    public static void WarmUp(Action work)
    {
        long start = Stopwatch.GetTimestamp();
        long compiled = JitInfo.GetCompiledMethodCount();
        long quietSince = start;
        while (true)
        {
            work();
            long now = JitInfo.GetCompiledMethodCount();
            if (now != compiled)
            {
                compiled = now;
                quietSince = Stopwatch.GetTimestamp();
            }
            var elapsed = Stopwatch.GetElapsedTime(start);
            if (elapsed >= m_MinimumWarmUp && Stopwatch.GetElapsedTime(quietSince) >= m_Quiet)
            {
                return;
            }
            if (elapsed >= m_Longest)
            {
                Console.Error.WriteLine($"note: the compiler was still busy after a warm-up of {m_Longest.TotalSeconds:0} s; the figures may include code not yet at its final tier");
                return;
            }
        }
    }
}
