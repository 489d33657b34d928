namespace Sparrowcap.Recording;

/// <summary>A recorder that is told when the recording stops (it writes now or closes at its next update).</summary>
public interface IStop
{
    void StopTracking();
}
