using System.Collections;
using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Platform.UI.Widgets;

namespace Sparrowcap.Shell.Scenes;

/// <summary>
/// The AR availability screen: asks whether the device supports AR, installs the AR service when it must, writes
/// each step as a line, and goes on to the tutorial once AR is ready. A declined or failed install shows a button
/// that tries again.
/// </summary>
public sealed class SupportChecker : Component
{
    public const string FinalLine = "\n[Software update failed. Please install ArCore via the AppStore. Wrenmotion requieres ArCore.]";

    /// <summary>The AR session of the object tagged arSession, taken when the component is made unless set.</summary>
    public ARSession? m_Session;

    /// <summary>The text that collects the progress lines.</summary>
    public Text? m_LogText;

    /// <summary>Tries the installation again; bound to <see cref="OnInstallButtonPressed"/>.</summary>
    public Button? m_InstallButton;

    protected override void Awake() => m_Session ??= Engine.FindWithTag(ARTags.Session)?.GetComponent<ARSession>();

    protected override void OnEnable() => StartTask(CheckSupport());

    /// <summary>Appends a line: a rich-text break, the message and a line feed.</summary>
    public void Log(string message)
    {
        if (m_LogText is not null)
        {
            m_LogText.Value += "<br>" + message + "\n";
        }
    }

    public void SetInstallButtonActive(bool active) => m_InstallButton?.SceneObject.SetActive(active);

    public void OnInstallButtonPressed() => StartTask(Install());

    /// <summary>The availability check, then the install when the AR service is missing, then the outcome.</summary>
    public IEnumerator CheckSupport()
    {
        SetInstallButtonActive(false);
        Log("Checking for AR support...");
        if (m_Session is not { } session)
        {
            ReportMissingSession();
            yield break;
        }
        yield return session.CheckAvailability();
        if (ARSession.State == ARSession.SessionState.NeedsInstall)
        {
            Log("Your device supports AR, but requires a software update.");
            Log("Attempting install...");
            yield return session.Install();
        }
        switch (ARSession.State)
        {
            case ARSession.SessionState.Ready:
                Log("Your device supports AR!");
                StartTutorial(session);
                break;
            case ARSession.SessionState.Unsupported:
                Log("Your device does not support AR.");
                Log(FinalLine);
                break;
            case ARSession.SessionState.NeedsInstall:
                Log("The software update failed, or you declined the update.");
                SetInstallButtonActive(true);
                Log(FinalLine);
                break;
            default:
                Log(FinalLine);
                break;
        }
    }

    /// <summary>Another attempt at installing the AR service.</summary>
    public IEnumerator Install()
    {
        SetInstallButtonActive(false);
        if (ARSession.State != ARSession.SessionState.NeedsInstall || m_Session is not { } session)
        {
            Log("Error: ARSession does not require install.");
            yield break;
        }
        Log("Attempting install...");
        yield return session.Install();
        switch (ARSession.State)
        {
            case ARSession.SessionState.Ready:
                Log("Success! Starting AR session...");
                StartTutorial(session);
                break;
            case ARSession.SessionState.NeedsInstall:
                Log("The software update failed, or you declined the update.");
                SetInstallButtonActive(true);
                break;
        }
    }

    private void StartTutorial(ARSession session)
    {
        session.Enabled = true;
        StateMachine.Instance?.SetState(StateMachine.State.Tutorial);
    }

    private void ReportMissingSession()
    {
        Engine.Log.Error($"The AR support check on {SceneObject.Path} finds no AR session (no object tagged {ARTags.Session})");
        Log(FinalLine);
    }
}
