using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.UI.Widgets;

namespace Sparrowcap.Settings.Screen;

/// <summary>
/// On a settings slider: tells its <see cref="UserSettingsSlider"/> when the finger that moved the slider is lifted,
/// so the preference is written once per drag rather than while dragging.
/// </summary>
public sealed class SliderUpEvent : Component
{
    public UserSettingsSlider? settingsSlider;

    private Slider? slider;

    protected override void OnEnable()
    {
        slider = GetComponent<Slider>();
        slider?.OnPointerReleased.AddListener(OnPointerUp);
    }

    protected override void OnDisable() => slider?.OnPointerReleased.RemoveListener(OnPointerUp);

    public void OnPointerUp() => settingsSlider?.OnPointerUp();
}
