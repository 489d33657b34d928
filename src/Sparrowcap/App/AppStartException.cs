namespace Sparrowcap.App;

/// <summary>The app cannot start as asked (an unknown start scene, a data folder that cannot be created).</summary>
public sealed class AppStartException : Exception
{
    public AppStartException()
    {
    }

    public AppStartException(string message)
        : base(message)
    {
    }

    public AppStartException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
