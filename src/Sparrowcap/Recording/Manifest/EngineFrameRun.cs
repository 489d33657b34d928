namespace Sparrowcap.Recording.Manifest;

/// <summary><paramref name="Count"/> records from index <paramref name="FirstRecord"/> on, one per engine frame from <paramref name="EngineFrame"/>.</summary>
public readonly record struct EngineFrameRun(int FirstRecord, int EngineFrame, int Count);
