/*
 * Chooses what to run from the first argument: a known mode word starts its own runner, whose
 * result becomes the exit code, and anything else goes to BenchmarkDotNet with the arguments
 * unchanged.
 */
using BenchmarkDotNet.Running;
using Sparrowcap.Bench.App;
using Sparrowcap.Bench.Files;
using Sparrowcap.Bench.Json;
using Sparrowcap.Bench.Pairs;
using Sparrowcap.Bench.Recording;

namespace Sparrowcap.Bench;

internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "pairs")
        {
            // The mode word is dropped, since PairedRun would otherwise read it as a benchmark
            // name.
            return PairedRun.Run(args[1..]);
        }
        if (args.Length > 0 && args[0] == "start")
        {
            return HeadlessStart.Run();
        }
        if (args.Length > 0 && args[0] == "start-once")
        {
            return HeadlessStart.Once();
        }
        if (args.Length > 0 && args[0] == "first-scan")
        {
            return RecordingScanBenchmark.FirstScan();
        }
        // Needs a second argument to pass on; without one the call falls through to
        // BenchmarkDotNet.
        if (args.Length > 1 && args[0] == "first-scan-once")
        {
            return RecordingScanBenchmark.FirstScanOnce(args[1]);
        }
        if (args.Length > 0 && args[0] == "float-text")
        {
            return FloatTextCheck.Run();
        }
        if (args.Length > 0 && args[0] == "take")
        {
            return CameraTakeInSitu.Run();
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
