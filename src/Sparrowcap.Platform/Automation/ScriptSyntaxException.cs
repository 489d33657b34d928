namespace Sparrowcap.Platform.Automation;

/// <summary>A script line that cannot be split into words.</summary>
public sealed class ScriptSyntaxException(int line, string message) : Exception(message)
{
    public int Line { get; } = line;
}
