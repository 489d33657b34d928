namespace Sparrowcap.Recording.Validation;

/// <summary>
/// Collects the problems of one recording, at most <see cref="PerFileLimit"/> for a file: a stream broken in one way
/// is usually broken in that way at every record, and the first few say what is wrong.
/// </summary>
internal sealed class ProblemList
{
    public const int PerFileLimit = 20;

    private readonly List<ValidationProblem> problems = [];
    private readonly Dictionary<string, int> perFile = new(StringComparer.Ordinal);

    public IReadOnlyList<ValidationProblem> All => [.. problems, .. perFile.Where(f => f.Value > PerFileLimit)
        .Select(f => new ValidationProblem(f.Key, 0, $"{f.Value - PerFileLimit} more problems like the ones above"))];

    public bool Any(string file) => perFile.ContainsKey(file);

    public void Add(string file, int line, string message)
    {
        int count = perFile.GetValueOrDefault(file) + 1;
        perFile[file] = count;
        if (count <= PerFileLimit)
        {
            problems.Add(new ValidationProblem(file, line, message));
        }
    }
}
