/*
 * Synthesises a lively face by rebuilding one array of blend-shape coefficients for a given time.
 * Each update first advances six Episode timers, which decide when a blink, a spell of talk or a
 * glance runs, then eases the gaze, overwrites the array with a faint baseline, adds the
 * contributions of gaze, episodes and sideways drift, and clamps the sums. The episodes and the
 * gaze share one random generator, so the order of draws decides which values each one gets. Hold
 * writes given values into the same array, where they last until the next update.
 */
using Sparrowcap.Platform.Engine.Core;
using Shape = Sparrowcap.Platform.AR.ARFaceBlendShape;

namespace Sparrowcap.Platform.AR.Simulation;

/// <summary>
/// Natural expressions over time as the 52 coefficients: blinks every few seconds, glances, spells of talking,
/// smiles, raised and lowered brows, and a little restlessness in every muscle.
/// </summary>
internal sealed class ExpressionAnimator
{
    /// <summary>
    /// Relies on TongueOut being the enum's highest value, because shapes are cast to int to index
    /// the arrays.
    /// </summary>
    public const int ShapeCount = (int)Shape.TongueOut + 1;

    private readonly RandomGenerator random;
    private readonly float[] coefficients = new float[ShapeCount];
    private readonly (float Frequency, float Phase, float Level)[] restlessness = new (float, float, float)[ShapeCount];
    private readonly Episode blink, talk, smile, raise, frown, glance;
    private float gazeX, gazeY, gazeTargetX, gazeTargetY, lastTime;

    public ExpressionAnimator(RandomGenerator random)
    {
        this.random = random;
        for (int i = 0; i < ShapeCount; i++)
        {
            // Frequency is in cycles per second, phase in radians; the level is the average
            // coefficient.
            restlessness[i] = (random.Range(0.05f, 0.4f), random.Range(0f, MathF.Tau), random.Range(0.005f, 0.03f));
        }
        restlessness[(int)Shape.TongueOut].Level = 0.001f;
        blink = new Episode(random, gap: (2f, 6f), length: (0.14f, 0.22f), strength: (0.9f, 1f));
        talk = new Episode(random, gap: (3f, 9f), length: (1.5f, 4f), strength: (0.6f, 1f));
        smile = new Episode(random, gap: (4f, 12f), length: (1.5f, 4f), strength: (0.4f, 0.9f));
        raise = new Episode(random, gap: (6f, 15f), length: (0.8f, 2f), strength: (0.3f, 0.7f));
        frown = new Episode(random, gap: (8f, 20f), length: (1f, 2.5f), strength: (0.3f, 0.6f));
        // For a glance only the moment it begins matters, as it triggers a new gaze target; its
        // length and strength shape nothing.
        glance = new Episode(random, gap: (0.4f, 2.2f), length: (0.05f, 0.05f), strength: (1f, 1f));
    }

    /// <summary>
    /// A view of the live array, not a snapshot: the next Update or Hold changes what a kept span
    /// shows.
    /// </summary>
    public ReadOnlySpan<float> Coefficients => coefficients;

    /// <summary>The expression at an engine time (times must not go back).</summary>
    /// <summary>Holds the expression at <paramref name="recorded"/> (a replayed take's coefficients, by shape).</summary>
    public void Hold(ReadOnlySpan<float> recorded) => recorded[..Math.Min(recorded.Length, coefficients.Length)].CopyTo(coefficients);

    public void Update(float time)
    {
        // True only in the update where a glance begins, so the target is drawn once per glance
        // and not every frame.
        if (glance.Advance(time))
        {
            gazeTargetX = random.Range(-0.6f, 0.6f);
            gazeTargetY = random.Range(-0.4f, 0.35f);
        }
        blink.Advance(time);
        talk.Advance(time);
        smile.Advance(time);
        raise.Advance(time);
        frown.Advance(time);
        // The eyes jump to a new target within a few hundredths of a second.
        float follow = 1f - MathF.Exp(-MathF.Max(0f, time - lastTime) / 0.04f);
        // Exponential easing keeps the speed independent of frame rate: 0.04 s covers about 63% of
        // the remaining distance, however many updates it is split into.
        gazeX += (gazeTargetX - gazeX) * follow;
        gazeY += (gazeTargetY - gazeY) * follow;
        lastTime = time;

        for (int i = 0; i < ShapeCount; i++)
        {
            var (frequency, phase, level) = restlessness[i];
            // Assigns instead of adding, which clears the previous frame; it must therefore come
            // before every Add. The factor stays between 0.2 and 1.8, so the baseline is never
            // negative.
            coefficients[i] = level * (1f + 0.8f * MathF.Sin(MathF.Tau * frequency * time + phase));
        }

        float closed = blink.Pulse(time);
        Add(Shape.EyeBlinkLeft, closed);
        Add(Shape.EyeBlinkRight, closed * 0.97f);
        Add(Shape.EyeLookDownLeft, 0.2f * closed);
        Add(Shape.EyeLookDownRight, 0.2f * closed);

        // Looking to one side turns one eye outwards and the other inwards, hence the crossed left
        // and right shapes.
        AddGaze(gazeX, Shape.EyeLookOutRight, Shape.EyeLookInLeft, Shape.EyeLookOutLeft, Shape.EyeLookInRight);
        AddGaze(gazeY, Shape.EyeLookUpLeft, Shape.EyeLookUpRight, Shape.EyeLookDownLeft, Shape.EyeLookDownRight);

        float speaking = talk.Envelope(time, 0.2f);
        float syllables = 0.5f + 0.5f * MathF.Sin(MathF.Tau * 4.1f * time);
        // Two sines of different rates keep the syllables from looking mechanical. At full speech
        // the jaw stays between 0.1 and 0.42, and the lip shapes below scale with it to move in
        // step.
        float jaw = speaking * (0.1f + 0.32f * syllables * (0.6f + 0.4f * MathF.Sin(MathF.Tau * 1.3f * time + 1f)));
        Add(Shape.JawOpen, jaw);
        Add(Shape.MouthLowerDownLeft, 0.3f * jaw);
        Add(Shape.MouthLowerDownRight, 0.3f * jaw);
        Add(Shape.MouthUpperUpLeft, 0.15f * jaw);
        Add(Shape.MouthUpperUpRight, 0.15f * jaw);
        Add(Shape.MouthFunnel, 0.15f * speaking * (0.5f + 0.5f * MathF.Sin(MathF.Tau * 2.7f * time)));
        Add(Shape.MouthPucker, 0.12f * speaking * (0.5f + 0.5f * MathF.Sin(MathF.Tau * 1.9f * time + 2f)));
        Add(Shape.MouthClose, 0.05f * speaking);

        float smiling = smile.Envelope(time, 0.35f);
        Add(Shape.MouthSmileLeft, smiling);
        Add(Shape.MouthSmileRight, smiling * 0.92f);
        Add(Shape.CheekSquintLeft, 0.6f * smiling);
        Add(Shape.CheekSquintRight, 0.55f * smiling);
        Add(Shape.EyeSquintLeft, 0.35f * smiling);
        Add(Shape.EyeSquintRight, 0.33f * smiling);
        Add(Shape.MouthDimpleLeft, 0.25f * smiling);
        Add(Shape.MouthDimpleRight, 0.22f * smiling);

        float raised = raise.Envelope(time, 0.25f);
        Add(Shape.BrowInnerUp, raised);
        Add(Shape.BrowOuterUpLeft, 0.8f * raised);
        Add(Shape.BrowOuterUpRight, 0.75f * raised);
        Add(Shape.EyeWideLeft, 0.3f * raised);
        Add(Shape.EyeWideRight, 0.3f * raised);

        float frowning = frown.Envelope(time, 0.3f);
        Add(Shape.BrowDownLeft, frowning);
        Add(Shape.BrowDownRight, 0.95f * frowning);
        Add(Shape.MouthFrownLeft, 0.6f * frowning);
        Add(Shape.MouthFrownRight, 0.6f * frowning);
        Add(Shape.NoseSneerLeft, 0.2f * frowning);
        Add(Shape.NoseSneerRight, 0.2f * frowning);
        Add(Shape.MouthPressLeft, 0.3f * frowning);
        Add(Shape.MouthPressRight, 0.3f * frowning);

        // A slow drift with a period of about 14 seconds, independent of the episodes; AddGaze
        // serves here just to split the sign.
        float sideways = 0.05f * MathF.Sin(MathF.Tau * 0.07f * time);
        AddGaze(sideways, Shape.MouthRight, Shape.JawRight, Shape.MouthLeft, Shape.JawLeft);

        for (int i = 0; i < ShapeCount; i++)
        {
            // Contributions stack, so a sum can pass 1: a full blink on a baseline of 0.03 gives
            // 1.03 and is cut to 1.
            coefficients[i] = System.Math.Clamp(coefficients[i], 0f, 1f);
        }
    }

    private void Add(Shape shape, float amount) => coefficients[(int)shape] += amount;

    /// <summary>A signed amount drives one pair of shapes when positive and the other pair when negative.</summary>
    private void AddGaze(float amount, Shape positiveA, Shape positiveB, Shape negativeA, Shape negativeB)
    {
        if (amount >= 0f)
        {
            Add(positiveA, amount);
            Add(positiveB, amount);
        }
        else
        {
            Add(negativeA, -amount);
            Add(negativeB, -amount);
        }
    }

    /// <summary>Something the face does now and then: a start, a length and a strength, drawn when the last one ends.</summary>
    private sealed class Episode(RandomGenerator random, (float Min, float Max) gap, (float Min, float Max) length, (float Min, float Max) strength)
    {
        private float start = random.Range(gap.Min, gap.Max);
        private float end = -1f;
        private float intensity;
        /// <summary>
        /// Tells whether start and end describe a running episode or start is merely the time the
        /// next one is due.
        /// </summary>
        private bool begun;

        /// <summary>Moves on to the next episode when it is due; true when one began.</summary>
        public bool Advance(float time)
        {
            // Each call makes at most one transition. With start 3 and length 0.2, a call at 3.0
            // begins the episode, 3.1 changes nothing, and 3.2 ends it and schedules the next.
            if (time < start || begun && time < end)
            {
                return false;
            }
            if (begun)
            {
                // Counted from the planned end, not the current time, so late frames do not shift
                // the schedule.
                start = end + random.Range(gap.Min, gap.Max);
                begun = false;
                return false;
            }
            end = start + random.Range(length.Min, length.Max);
            intensity = random.Range(strength.Min, strength.Max);
            begun = true;
            return true;
        }

        /// <summary>Rises and falls over the episode with ramps of <paramref name="ramp"/> seconds.</summary>
        public float Envelope(float time, float ramp)
        {
            if (!begun || time < start || time > end)
            {
                return 0f;
            }
            float rampIn = System.Math.Clamp((time - start) / ramp, 0f, 1f);
            float rampOut = System.Math.Clamp((end - time) / ramp, 0f, 1f);
            // The smaller ramp wins, giving a rise, a plateau and a fall. An episode shorter than
            // two ramps would never reach its full intensity.
            return intensity * MathF.Min(rampIn, rampOut);
        }

        /// <summary>A quick close-and-open over the episode.</summary>
        public float Pulse(float time)
        {
            if (!begun || time < start || time > end)
            {
                return 0f;
            }
            float t = (time - start) / (end - start);
            // Closing takes 40% of the time and opening 60%: a blink of 0.2 s is fully closed at
            // 0.08 s and half open again at 0.14 s.
            return intensity * (t < 0.4f ? t / 0.4f : (1f - t) / 0.6f);
        }
    }
}
