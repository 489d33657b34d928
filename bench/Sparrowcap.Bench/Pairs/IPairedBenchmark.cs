namespace Sparrowcap.Bench.Pairs;

/// <summary>
/// A benchmark whose figure is a ratio to an anchor, runnable as interleaved pairs (<see cref="PairedRun"/>): on a
/// machine that others load too, the anchor and the measured work then see the same load.
/// </summary>
internal interface IPairedBenchmark
{
    /// <summary>The name the pairs mode is started with.</summary>
    string PairName { get; }

    /// <summary>Operations that one call of <see cref="Anchor"/> or <see cref="Measured"/> performs.</summary>
    int OperationsPerCall { get; }

    void Setup();

    /// <summary>The cheapest honest way to the same output.</summary>
    void Anchor();

    void Measured();

    /// <summary>Tidies after each call (outside the timing).</summary>
    void AfterCall();

    void Cleanup();
}
