using System.Numerics;

namespace Sparrowcap.Viewer.Surroundings;

/// <summary>Where a recording's point cloud shows the floor: the lowest height at which many points lie level.</summary>
public static class FloorHeight
{
    /// <summary>Height of one band of the search, metres: points within it count as level.</summary>
    public const float BandHeight = 0.03f;

    /// <summary>The share of all points a band must hold to count as a floor.</summary>
    public const float MinShare = 0.08f;

    /// <summary>The fewest points a band must hold to count as a floor.</summary>
    public const int MinPoints = 20;

    /// <summary>
    /// The middle height of the lowest band that holds enough of the points, or null when none does (a cloud of a
    /// table top alone finds the table, which is where things stand, and is as good a ground).
    /// </summary>
    public static float? Find(IReadOnlyList<Vector3> points)
    {
        if (points.Count < MinPoints)
        {
            return null;
        }
        float lowest = float.MaxValue, highest = float.MinValue;
        foreach (var p in points)
        {
            lowest = MathF.Min(lowest, p.Y);
            highest = MathF.Max(highest, p.Y);
        }
        int bands = System.Math.Min(4096, (int)((highest - lowest) / BandHeight) + 1);
        var counts = new int[bands];
        foreach (var p in points)
        {
            counts[System.Math.Min(bands - 1, (int)((p.Y - lowest) / BandHeight))]++;
        }
        int needed = System.Math.Max(MinPoints, (int)(points.Count * MinShare));
        for (int band = 0; band < bands; band++)
        {
            // A level surface may straddle two bands; the pair counts together, centred on their points.
            int pair = counts[band] + (band + 1 < bands ? counts[band + 1] : 0);
            if (pair >= needed)
            {
                return MeanHeight(points, lowest + band * BandHeight, lowest + (band + 2) * BandHeight);
            }
        }
        return null;
    }

    private static float MeanHeight(IReadOnlyList<Vector3> points, float from, float to)
    {
        double sum = 0;
        int count = 0;
        foreach (var p in points)
        {
            if (p.Y >= from && p.Y < to)
            {
                sum += p.Y;
                count++;
            }
        }
        return (float)(sum / count);
    }
}
