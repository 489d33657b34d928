namespace Sparrowcap.Platform.Media;

/// <summary>Receives the images a camera capture renders, one per rendered frame, in the order they were rendered.</summary>
public interface ICameraImageSink
{
    /// <summary>
    /// One rendered image: width × height pixels of four bytes (red, green, blue, alpha), rows from the bottom of the
    /// picture up, rendered in <paramref name="frame"/>. The pixels are valid only during the call.
    /// </summary>
    void TakeImage(ReadOnlySpan<byte> pixels, RenderedFrame frame);
}
