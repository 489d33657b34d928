using System.Collections;
using System.Globalization;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Tasks;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Platform.UI.Widgets;
using Sparrowcap.Settings.Preferences;

namespace Sparrowcap.Settings.Screen;

/// <summary>
/// A number setting: the slider shows the stored float under <see cref="settingsName"/> times <see cref="factor"/>,
/// the text its whole part between <see cref="prefix"/> and <see cref="suffix"/>. Moving the slider changes only
/// the text; the preference is written when the finger is lifted (see <see cref="SliderUpEvent"/>).
/// </summary>
public sealed class UserSettingsSlider : Component
{
    public string settingsName = "";

    /// <summary>The stored value assumed while the key is absent.</summary>
    public float defaultValue;

    /// <summary>Slider value = stored value × factor; never 0.</summary>
    public float factor = 1;

    public Slider? slider;

    public Text? displayText;

    public string prefix = "";

    public string suffix = "";

    protected override void OnEnable() => slider?.OnValueChanged.AddListener(OnValueChanged);

    protected override void OnDisable() => slider?.OnValueChanged.RemoveListener(OnValueChanged);

    protected override void Start() => StartTask(ShowStoredValue());

    public void OnValueChanged(float value) => ChangeDisplayValue(value);

    public void ChangeDisplayValue(float value)
    {
        if (displayText is not null)
        {
            displayText.Value = string.Format(CultureInfo.InvariantCulture, "{0}{1}{2}", prefix, WholePart(value), suffix);
        }
    }

    /// <summary>The finger was lifted: the slider's value is stored.</summary>
    public void OnPointerUp()
    {
        if (slider is null)
        {
            return;
        }
        Engine.Log.Info($"{settingsName} slider released at {slider.Value.ToString(CultureInfo.InvariantCulture)}");
        SetUserPreference(settingsName, slider.Value);
    }

    public float GetUserPreference(string key) => (PlayerPrefsHandler.IfRunning(Engine)?.GetFloat(key, defaultValue) ?? defaultValue) * factor;

    public void SetUserPreference(string key, float value)
    {
        if (!(factor != 0) || !float.IsFinite(factor))
        {
            // A scene mistake: there is no stored value that this slider value stands for.
            Engine.Log.Error($"The slider for {key} has the factor {factor.ToString(CultureInfo.InvariantCulture)}, so its value is not stored");
            return;
        }
        PlayerPrefsHandler.IfRunning(Engine)?.SetFloat(key, value / factor);
    }

    /// <summary>
    /// The value rounded down to a whole number. Stored fractions times the factor land a hair below the whole
    /// number the user chose (0.53 × 100 = 52.999996 in 32-bit floats), so the value is first rounded to a thousandth.
    /// </summary>
    private static int WholePart(float value) => (int)Math.Floor(Math.Round(value, 3));

    private IEnumerator ShowStoredValue()
    {
        yield return new WaitForEndOfFrame();
        float stored = GetUserPreference(settingsName);
        // A stored value outside the slider's range shows at the nearest end; the store keeps it until the user moves the slider.
        float shown = slider is null ? stored : Math.Clamp(stored, Math.Min(slider.MinValue, slider.MaxValue), Math.Max(slider.MinValue, slider.MaxValue));
        ChangeDisplayValue(shown);
        slider?.SetValueWithoutNotify(WholePart(shown));
    }
}
