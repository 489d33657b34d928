namespace Sparrowcap.Shell.Hints;

/// <summary>
/// Judges whether the room is too dark for tracking: samples the camera's brightness estimate every
/// <see cref="ArSessionHints.SampleFrames"/>th camera frame and, once <see cref="ArSessionHints.Samples"/> samples are
/// in, judges their mean against the minimum and starts over.
/// </summary>
public sealed class BrightnessJudge
{
    private const float MinimumBrightness = 0.38f;

    private readonly List<float> samples = new(ArSessionHints.Samples);
    private int framesSinceSample;

    /// <summary>Whether the last judgement found too little light.</summary>
    public bool TooDark { get; private set; }

    /// <summary>Takes one camera frame's brightness estimate (none when the camera gives no estimate).</summary>
    public void CameraFrame(float? brightness)
    {
        framesSinceSample++;
        if (framesSinceSample < ArSessionHints.SampleFrames)
        {
            return;
        }
        if (brightness is { } value)
        {
            if (samples.Count < ArSessionHints.Samples)
            {
                samples.Add(value);
            }
            else
            {
                float sum = 0;
                foreach (float sample in samples)
                {
                    sum += sample;
                }
                TooDark = sum / ArSessionHints.Samples < MinimumBrightness;
                samples.Clear();
            }
        }
        framesSinceSample = 0;
    }

    /// <summary>Forgets the judgement, after a hint that asked the user to act.</summary>
    public void Forget() => TooDark = false;
}
