namespace Sparrowcap.Platform.Media;

/// <summary>
/// <paramref name="Count"/> movie images from <paramref name="Image"/> on show the frames from
/// <paramref name="Frame"/> on, <paramref name="Step"/> frames apart (0: one frame repeated).
/// </summary>
public readonly record struct ImageFrameRun(long Image, int Count, int Frame, int Step);
