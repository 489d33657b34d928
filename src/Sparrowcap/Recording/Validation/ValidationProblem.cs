namespace Sparrowcap.Recording.Validation;

/// <summary>
/// One thing wrong with a recording: the file it concerns (its name inside the recording folder; empty for the
/// folder as a whole), the line of that file at fault (0 when no single line is) and what is wrong, in plain words.
/// </summary>
public sealed record ValidationProblem(string File, int Line, string Message)
{
    public override string ToString() => (File.Length == 0 ? "" : Line > 0 ? $"{File}:{Line}: " : File + ": ") + Message;
}
