using System.Numerics;
using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.Engine.Scenes;
using Sparrowcap.Platform.UI;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Platform.UI.Kit;
using Sparrowcap.Scenes.Shared;
using Sparrowcap.Shell.Scenes;
using Sparrowcap.Shell.Skinning;

namespace Sparrowcap.Scenes.ArCoreSupport;

/// <summary>
/// The AR check of a first start: a card that lists the steps of the availability check and the install, the
/// install button for another attempt, and the AR session (off until AR is known to be ready).
/// </summary>
public static class ArCoreSupportScene
{
    public const string Name = SceneNames.ArCoreSupport;

    public const string InstallButtonName = "InstallButton";

    /// <summary>The progress lines: a little smaller than body text, with room for every step.</summary>
    private static readonly FlexTextData m_Progress = new()
    {
        textSize = 18,
        alignment = TextAnchor.UpperCenter,
        rectSize = new Vector2(44, 42),
        rectAnchor = AnchorPresets.TopCenter,
        rectPivot = PivotPresets.TopCenter,
    };

    public static void Build(Scene scene, IArTrackingService arService)
    {
        var sessionObject = scene.CreateObject("AR Session");
        sessionObject.Tag = ARTags.Session;
        var session = sessionObject.AddComponent<ARSession>();
        session.Service = arService;
        session.Enabled = false;

        var canvas = ScreenParts.ScreenCanvas(scene, "ArCoreSupport Canvas");
        var root = canvas.SceneObject;
        ScreenParts.Caption(root);

        var card = ScreenParts.Card(root, "Card", spacing: 40);
        card.RectTransform.Fill(left: 80, bottom: 300, right: 80, top: 220);
        ScreenParts.IconDisc(card.SceneObject, "Icon", Icons.SwitchCamera, 200, UiTheme.Accent.WithAlpha(0.16f), UiTheme.Accent);
        ScreenParts.StyledText(card.SceneObject, "Title", "AR check", ScreenParts.Title);
        var log = ScreenParts.StyledText(card.SceneObject, "Progress", "", m_Progress, UiTheme.TextSecondary);

        var install = UiKit.TextButton(root, InstallButtonName, "install ARCore");
        ScreenParts.PlaceMainButton(install);

        var checker = root.AddComponent<SupportChecker>();
        checker.m_Session = session;
        checker.m_LogText = log;
        checker.m_InstallButton = install;
        install.OnClick.AddListener(checker.OnInstallButtonPressed);
    }
}
