namespace Sparrowcap.Recording;

/// <summary>A recorder that takes one record per rendered frame.</summary>
public interface IGet
{
    /// <summary>Takes and writes this frame's record; <paramref name="lastFrame"/> marks the closing frame.</summary>
    void GetFrameData(int frame, bool lastFrame);
}
