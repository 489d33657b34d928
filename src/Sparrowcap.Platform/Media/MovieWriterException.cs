namespace Sparrowcap.Platform.Media;

/// <summary>A movie could not be started or finished; the message says why in words a user understands.</summary>
public sealed class MovieWriterException : Exception
{
    public MovieWriterException(string message)
        : base(message)
    {
    }

    public MovieWriterException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
