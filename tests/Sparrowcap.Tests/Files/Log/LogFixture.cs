/*
 * Builds an engine with an empty "Main" scene loaded and three more scenes registered, which tests
 * load by name when they need a panel. Each screen gets a suffix that names its objects, such as
 * CanvasA, PanelA and CloseA, and Handler uses the same suffix to find the panel's handler again.
 * Load and Unload also run the frames the scene change needs, so tests can look at the result
 * straight away.
 */
using System.Numerics;
using Sparrowcap.Files.Log;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Scenes;
using Sparrowcap.Platform.UI;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Platform.UI.Widgets;

namespace Sparrowcap.Tests.Files.Log;

/// <summary>An engine whose screen scenes each hold a message panel with a hide button.</summary>
internal sealed class LogFixture
{
    /// <summary>
    /// One shared instance per picture, so tests can compare a panel's icon by reference.
    /// </summary>
    public static readonly Sprite WarningPicture = new("warning", 64, 64);
    public static readonly Sprite ErrorPicture = new("error", 64, 64);

    public LogFixture()
    {
        Engine = new EngineRuntime();
        Engine.Scenes.Register("Main", _ => { });
        Engine.Scenes.Register("ScreenA", s => BuildScreen(s, "A"));
        Engine.Scenes.Register("ScreenB", s => BuildScreen(s, "B"));
        Engine.Scenes.Register("Loading", s =>
        {
            // Created ahead of the screen so that its Start comes before the panel's; the other
            // way round, the early warning would no longer be tested.
            s.CreateObject("Index").AddComponent<WarnsWhenStarting>();
            BuildScreen(s, "L");
        });
        Engine.Scenes.LoadNow("Main");
    }

    public EngineRuntime Engine { get; }

    public void Load(string scene)
    {
        // The call only requests the load, so two frames run before the caller looks for the
        // screen. Scenes loaded earlier stay, which lets two panels exist at once.
        Engine.Scenes.LoadSceneAsync(scene);
        Engine.Step();
        Engine.Step();
    }

    public void Unload(string scene)
    {
        Engine.Scenes.UnloadSceneAsync(scene);
        Engine.Step();
        Engine.Step();
    }

    public LogHandler Handler(string screen) => Engine.Find("Canvas" + screen)!.GetComponentInChildren<LogHandler>()!;

    public static LogManager Manager => LogManager.Instance!;

    /// <summary>Sends a warning as soon as its screen starts, before the screen's panel has started.</summary>
    internal sealed class WarnsWhenStarting : Component
    {
        public const string Text = "folder doesn't contain valid json contents <br><br>/data/broken";

        protected override void Start() => LogManager.GetInstance(Engine)!.Log(Text, LogManager.Message.Warning);
    }

    private static void BuildScreen(Scene scene, string suffix)
    {
        var canvas = scene.CreateObject("Canvas" + suffix).AddComponent<Canvas>();
        var panel = canvas.SceneObject.CreateChild("Panel" + suffix);
        panel.AddComponent<Image>().RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 400));
        var title = panel.CreateChild("Title").AddComponent<Text>();
        var body = panel.CreateChild("Body").AddComponent<Text>();
        var icon = panel.CreateChild("Icon").AddComponent<Image>();
        var close = panel.CreateChild("Close" + suffix);
        close.AddComponent<Button>();
        close.AddComponent<DisableLogOnButtonDown>();
        // The handler sits on the canvas and not on the panel it shows and hides, so hiding the
        // panel leaves the handler's own object active. Its references are filled in only after
        // AddComponent returns and are unset until then.
        var handler = canvas.SceneObject.AddComponent<LogHandler>();
        handler.displayParent = panel;
        handler.m_titel = title;
        handler.m_message = body;
        handler.icon = icon;
        handler.warningIcon = WarningPicture;
        handler.errorIcon = ErrorPicture;
    }
}
