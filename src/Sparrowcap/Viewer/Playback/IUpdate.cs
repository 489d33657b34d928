using System.Collections;

namespace Sparrowcap.Viewer.Playback;

/// <summary>
/// A view's playback step: shows the record at the clock's frame on the view's objects, waits for the
/// end of the frame and starts itself again (a step-wise task).
/// </summary>
public interface IUpdate<in T, in C>
{
    IEnumerator UpdateData(T obj, C data);
}
