namespace Sparrowcap.Platform.Media;

/// <summary>Receives the images a camera capture renders, one per rendered frame, in the order they were rendered.</summary>
public interface ICameraImageSink
{
    /// <summary>
    /// Whether the frame <paramref name="engineFrame"/>, which began at <paramref name="start"/> (engine time in
    /// seconds) after a frame that began at <paramref name="previousStart"/>, is to be rendered: a capture renders and
    /// hands on only the frames its sink wants. Asked once per rendered frame, on the main thread, before drawing.
    /// </summary>
    bool WantsFrame(int engineFrame, double start, double previousStart);

    /// <summary>
    /// One rendered image: width × height pixels of four bytes (red, green, blue, alpha), rows from the bottom of the
    /// picture up, rendered in <paramref name="frame"/>. The pixels are valid only during the call.
    /// </summary>
    void TakeImage(ReadOnlySpan<byte> pixels, RenderedFrame frame);
}
