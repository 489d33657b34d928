namespace Sparrowcap.Platform.Automation;

/// <summary>A script line failed; the message is shown to the user after the file name and line number.</summary>
public sealed class ScriptException : Exception
{
    public ScriptException()
    {
    }

    public ScriptException(string message)
        : base(message)
    {
    }

    public ScriptException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
