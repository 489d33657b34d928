namespace Sparrowcap.Platform.AR.Simulation;

/// <summary>The rows and columns of a sample grid that a simplified face keeps, in increasing order, first and last included.</summary>
internal sealed record KeptGridLines(int[] Rows, int[] Columns);

/// <summary>
/// Thins a face's grid of light samples to the rows and columns its triangles need: a line goes when the triangles
/// spanning the kept lines around it reproduce every sample within a tolerance. What remains is still a full grid
/// (every kept row crosses every kept column), so neighbouring cells share their edges and no cracks open.
/// </summary>
internal static class GridSimplifier
{
    /// <summary>
    /// The lines of <paramref name="samples"/> (indexed [row, column]) to keep so that the triangles between them,
    /// each cell split along the diagonal from its lowest row and column to its highest, interpolate every sample to
    /// within <paramref name="tolerance"/>.
    /// </summary>
    public static KeptGridLines Simplify(float[,] samples, float tolerance)
    {
        var transposed = Transpose(samples);
        // The columns first, judged along each row on its own with half the tolerance, so that the rows have the rest
        // to spend. From then on each direction chooses its lines against the other's, judged by the triangles
        // themselves: besides the error the other direction leaves, that catches a twist across a cell which every row
        // and column alone would call straight (the triangles split a cell along one diagonal, unlike a bilinear patch).
        var columns = KeepLines(transposed, [.. Enumerable.Range(0, samples.GetLength(0))], tolerance / 2f);
        var rows = KeepLines(samples, columns, tolerance);
        while (true)
        {
            var fewerColumns = KeepLines(transposed, rows, tolerance);
            var fewerRows = KeepLines(samples, fewerColumns, tolerance);
            if (fewerColumns.Length * fewerRows.Length >= columns.Length * rows.Length)
            {
                return new KeptGridLines(rows, columns);
            }
            (columns, rows) = (fewerColumns, fewerRows);
        }
    }

    /// <summary>
    /// The rows of <paramref name="samples"/> to keep, given the kept columns <paramref name="across"/>: from each kept
    /// row, the next one is the farthest the cells up to it still fit. (Swapping rows and columns mirrors each cell
    /// across its diagonal, which leaves the interpolation unchanged, so the same walk chooses columns on the transpose.)
    /// </summary>
    private static int[] KeepLines(float[,] samples, int[] across, float tolerance)
    {
        int last = samples.GetLength(0) - 1;
        var kept = new List<int> { 0 };
        int from = 0;
        while (from < last)
        {
            int to = from + 1;
            while (to < last && Fits(samples, across, from, to + 1, tolerance))
            {
                to++;
            }
            kept.Add(to);
            from = to;
        }
        return [.. kept];
    }

    /// <summary>Whether the cells between rows <paramref name="from"/> and <paramref name="to"/> reproduce every sample in them.</summary>
    private static bool Fits(float[,] samples, int[] across, int from, int to, float tolerance)
    {
        for (int k = 0; k + 1 < across.Length; k++)
        {
            int left = across[k], right = across[k + 1];
            float a = samples[from, left], b = samples[from, right], c = samples[to, left], d = samples[to, right];
            for (int r = from; r <= to; r++)
            {
                float t = (r - from) / (float)(to - from);
                for (int col = left; col <= right; col++)
                {
                    float s = (col - left) / (float)(right - left);
                    // The cell's two triangles meet on the diagonal from a to d.
                    float interpolated = t >= s ? a + t * (c - a) + s * (d - c) : a + s * (b - a) + t * (d - b);
                    if (MathF.Abs(interpolated - samples[r, col]) > tolerance)
                    {
                        return false;
                    }
                }
            }
        }
        return true;
    }

    private static float[,] Transpose(float[,] samples)
    {
        var transposed = new float[samples.GetLength(1), samples.GetLength(0)];
        for (int r = 0; r < samples.GetLength(0); r++)
        {
            for (int c = 0; c < samples.GetLength(1); c++)
            {
                transposed[c, r] = samples[r, c];
            }
        }
        return transposed;
    }
}
