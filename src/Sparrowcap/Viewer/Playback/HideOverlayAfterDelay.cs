using System.Collections;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Tasks;

namespace Sparrowcap.Viewer.Playback;

/// <summary>Hides its object three seconds after each time it is shown (the viewer's hint overlay).</summary>
public sealed class HideOverlayAfterDelay : Component
{
    public const float Delay = 3f;

    protected override void OnEnable() => StartTask(DisableObject());

    public IEnumerator DisableObject()
    {
        yield return new WaitForSeconds(Delay);
        SceneObject.SetActive(false);
    }
}
