namespace Sparrowcap.Viewer.Graphs;

/// <summary>The graphs' shared maximum search.</summary>
internal static class GraphMath
{
    public const string EmptyListMessage = "Empty list";

    /// <summary>The largest of the values, starting from the lowest finite float; an empty list is refused.</summary>
    public static float Max(IEnumerable<float> values, int count)
    {
        if (count == 0)
        {
            throw new InvalidOperationException(EmptyListMessage);
        }
        float max = float.MinValue;
        foreach (float v in values)
        {
            if (v > max)
            {
                max = v;
            }
        }
        return max;
    }
}
