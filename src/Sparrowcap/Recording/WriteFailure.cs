namespace Sparrowcap.Recording;

/// <summary>Why a recording could not be written, in the plain words the finish card shows.</summary>
public static class WriteFailure
{
    // The system's error numbers on Linux, which .NET passes on as the error's HResult.
    private const int NoSpace = 28;
    private const int ReadOnlyFileSystem = 30;
    private const int QuotaExceeded = 122;

    public static string Describe(Exception error) => error switch
    {
        IOException { HResult: NoSpace } => "the disk is full",
        IOException { HResult: QuotaExceeded } => "the disk quota is used up",
        IOException { HResult: ReadOnlyFileSystem } => "the data folder is read-only",
        UnauthorizedAccessException => "the data folder may not be written",
        DirectoryNotFoundException => "the recording's folder is gone",
        FileNotFoundException => "a stream file of the recording is gone",
        _ => "it could not be written (" + error.Message.TrimEnd('.') + ")",
    };
}
