using System.Collections;
using Sparrowcap.Platform.Engine.Tasks;

namespace Sparrowcap.Recording;

/// <summary>
/// How long a stream that takes its records from its source's own updates may wait for its closing record: a
/// recording stops during its closing frame, and such a stream is closed at the end of the frame after it.
/// </summary>
public static class ClosingDeadline
{
    /// <summary>A task that runs <paramref name="deadline"/> at the end of the frame after the current one.</summary>
    public static IEnumerator AfterClosingFrame(Action deadline)
    {
        yield return new WaitForEndOfFrame();
        yield return new WaitForEndOfFrame();
        deadline();
    }
}
