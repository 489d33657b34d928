namespace Sparrowcap.Platform.Media;

/// <summary>
/// The engine frame an image was rendered in: its number, when it began and when the next frame rendered after it
/// began (engine time in seconds), so that the image's share of real time is known when it is handed on.
/// </summary>
public readonly record struct RenderedFrame(int EngineFrame, double Time, double NextTime);
