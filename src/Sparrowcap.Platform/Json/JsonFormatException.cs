namespace Sparrowcap.Platform.Json;

/// <summary>A text that is not a well-formed JSON document of the expected record.</summary>
public sealed class JsonFormatException : Exception
{
    public JsonFormatException()
    {
    }

    public JsonFormatException(string message)
        : base(message)
    {
    }

    public JsonFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
