using System.Collections;

namespace Sparrowcap.Viewer.Playback;

/// <summary>A view that builds itself from a parsed recording (a step-wise task).</summary>
public interface IInitViewer<in T>
{
    IEnumerator InitViewer(T data);
}
