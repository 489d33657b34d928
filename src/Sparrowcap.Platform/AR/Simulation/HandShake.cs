using System.Numerics;
using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Platform.AR.Simulation;

/// <summary>The slight, never-still wobble of a hand-held device: a few slow sways and a faint tremor on every axis.</summary>
internal sealed class HandShake
{
    // Amplitude (metres, or degrees for the angles) and frequency range (Hz) of each wave.
    private static readonly (float Position, float Angle, float MinHz, float MaxHz)[] m_Waves =
    [
        (0.0012f, 0.22f, 0.15f, 0.5f),
        (0.0006f, 0.10f, 0.7f, 1.6f),
        (0.0002f, 0.04f, 3f, 6f),
    ];

    private readonly (float Frequency, float Phase)[,] waves = new (float, float)[6, m_Waves.Length];

    public HandShake(RandomGenerator random)
    {
        for (int axis = 0; axis < 6; axis++)
        {
            for (int w = 0; w < m_Waves.Length; w++)
            {
                waves[axis, w] = (random.Range(m_Waves[w].MinHz, m_Waves[w].MaxHz), random.Range(0f, MathF.Tau));
            }
        }
    }

    /// <summary>The wobble at an engine time, as an offset to the device's pose.</summary>
    public DevicePose At(float time)
    {
        Span<float> axes = stackalloc float[6];
        for (int axis = 0; axis < 6; axis++)
        {
            float sum = 0f;
            for (int w = 0; w < m_Waves.Length; w++)
            {
                var (frequency, phase) = waves[axis, w];
                float amplitude = axis < 3 ? m_Waves[w].Position : m_Waves[w].Angle;
                sum += amplitude * MathF.Sin(MathF.Tau * frequency * time + phase);
            }
            axes[axis] = sum;
        }
        return new DevicePose(new Vector3(axes[0], axes[1], axes[2]), axes[3], axes[4], axes[5]);
    }
}
