using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Platform.Media;

/// <summary>
/// The platform's off-screen rendering for movies: renders cameras into a picture of their own size once per rendered
/// frame and hands the pixels on.
/// </summary>
public interface ICameraCapture
{
    /// <summary>
    /// From the next rendered frame on, renders <paramref name="cameras"/> (in the given order, later ones over earlier
    /// ones) into a <paramref name="width"/> × <paramref name="height"/> picture and hands it to <paramref name="sink"/>,
    /// on the main thread, once per rendered frame that the sink wants (<see cref="ICameraImageSink.WantsFrame"/>);
    /// each image names the start of the next frame handed on as the end of its own. Disposing the result stops it;
    /// images already rendered are still handed on before the dispose returns.
    /// </summary>
    IDisposable Start(IReadOnlyList<Camera> cameras, int width, int height, ICameraImageSink sink);

    /// <summary>
    /// Readies, a step per call, what a capture of <paramref name="width"/> × <paramref name="height"/> will need, so that
    /// starting one soon after is quick; called once a frame while one may start. True once it is ready, or when there is
    /// nothing more to ready (then it need not be called again for this size).
    /// </summary>
    bool Prepare(int width, int height) => true;
}
