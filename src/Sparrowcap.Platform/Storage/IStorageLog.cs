namespace Sparrowcap.Platform.Storage;

/// <summary>Where storage reports what it could not do; the engine's developer log is one, so storage needs no engine.</summary>
public interface IStorageLog
{
    void Warning(string text);
}
