namespace Sparrowcap.Recording;

/// <summary>A recorder that opens a stream file when a recording starts.</summary>
public interface IInit
{
    /// <summary>Opens the stream: <paramref name="path"/> is the recording folder, <paramref name="title"/> "/" + its time stamp.</summary>
    void Init(string path, string title);
}
