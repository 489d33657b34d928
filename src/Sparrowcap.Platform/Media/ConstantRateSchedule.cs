namespace Sparrowcap.Platform.Media;

/// <summary>
/// Places rendered frames of any length on the images of a constant-rate movie: image k, at k / rate seconds, shows
/// the frame that began nearest that time. A frame longer than an image fills several (the image repeats), a frame
/// shorter may fill none (it is left out), so the movie plays at the speed the frames were rendered at. Frames that
/// can fill none need not be rendered at all (<see cref="MayFill"/>); the frames placed are then the ones rendered,
/// and each image shows the rendered frame that began nearest its time.
/// </summary>
public sealed class ConstantRateSchedule
{
    private readonly double rate;
    private double? previousStart;
    private long nextImage;

    public ConstantRateSchedule(double rate)
    {
        if (!(rate > 0) || double.IsInfinity(rate))
        {
            throw new ArgumentOutOfRangeException(nameof(rate), rate, "The frame rate must be a positive number.");
        }
        this.rate = rate;
    }

    /// <summary>
    /// How far past its start, in steps of the frame before it, a frame is taken to run when it is asked whether it
    /// may fill an image: a frame up to one and a half times as long as the one before it is always rendered when
    /// it is the nearest to an image.
    /// </summary>
    public const double Lookahead = 0.75;

    /// <summary>Images placed so far: the movie's length in images.</summary>
    public long Images => nextImage;

    /// <summary>
    /// The images a frame fills: it began <paramref name="start"/> seconds after the movie's first frame and the frame
    /// after it at <paramref name="next"/>. Frames come in order; images before 0 (frames before the first) are none.
    /// </summary>
    public (long First, int Count) Place(double start, double next)
    {
        // The frame is the nearest one from halfway after the frame before it to halfway before the frame after it.
        long first = previousStart is { } before ? FirstImageFrom((before + start) / 2) : 0;
        long end = FirstImageFrom((start + System.Math.Max(start, next)) / 2);
        previousStart = start;
        first = System.Math.Max(first, nextImage);
        if (end <= first)
        {
            return (first, 0);
        }
        nextImage = end;
        return (first, (int)(end - first));
    }

    /// <summary>
    /// Whether a frame beginning <paramref name="start"/> seconds after the movie's first frame, the frame before it
    /// at <paramref name="previousStart"/>, may be the nearest to an image, before it is known when the frame after
    /// it begins: whether an image lies from halfway after the frame before it to <see cref="Lookahead"/> of that
    /// frame's step past its start. Only such frames need to be rendered; asked in order, before they are placed.
    /// </summary>
    public bool MayFill(double previousStart, double start)
    {
        double step = start - previousStart;
        if (!(step > 0))
        {
            // Nothing to judge the frame's length by.
            return true;
        }
        long image = System.Math.Max(FirstImageFrom(previousStart + (step / 2)), nextImage);
        return image < (start + (Lookahead * step)) * rate;
    }

    /// <summary>
    /// The images from the last one placed up to the movie's end at <paramref name="end"/> seconds, which the last
    /// frame fills too (the screen showed it until then); the movie's new length.
    /// </summary>
    public long EndAt(double end)
    {
        if (previousStart is not null)
        {
            // An image that would begin within a hundredth of an image of the end is not one: frame steps summed
            // in single precision put an even take's end a little after its last image's place.
            nextImage = System.Math.Max(nextImage, FirstImageFrom(end, EndTolerance));
        }
        return nextImage;
    }

    private const double EndTolerance = 0.01;

    // The first image at or after a time (within a tolerance, in images); an image exactly halfway between two frames goes to the later one.
    private long FirstImageFrom(double time, double tolerance = 1e-9) => System.Math.Max(0, (long)System.Math.Ceiling((time * rate) - tolerance));
}
