using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Settings.Preferences;

namespace Sparrowcap.Shell.Visuals;

/// <summary>
/// The support button: opens the project's donation page in the web browser. The page's address is the "supportUrl"
/// preference, or the project's own page when that is not set or is not a web address.
/// </summary>
public sealed class SupportProject : Component
{
    public const string DefaultUrl = "https://sparrowcap.org/support";

    /// <summary>The address the button opens.</summary>
    public string Address
    {
        get
        {
            string configured = Engine.Preferences.GetString(PreferenceKeys.SupportUrl, "").Trim();
            if (configured.Length == 0)
            {
                return DefaultUrl;
            }
            if (!IsWebAddress(configured))
            {
                Engine.Log.Warning($"The {PreferenceKeys.SupportUrl} preference '{configured}' is not a web address; {DefaultUrl} is opened instead");
                return DefaultUrl;
            }
            return configured;
        }
    }

    public void OnSupportProject() => Engine.OpenUrl(Address);

    private static bool IsWebAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
