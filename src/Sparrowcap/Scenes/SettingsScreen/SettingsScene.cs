/*
 * Builds the settings screen as a tree of scene objects under one canvas. Build lays out the
 * scroll list and the header, then fills the list section by section with rows made by
 * SettingsRows, so the order of its calls is the order of the rows. Toggles and sliders are tied
 * to a preference by the key they are given, and this class reads and writes no preference itself.
 * It keeps no state between calls; navigation, the support link, the camera choices and the live
 * link target are handed to components attached during the build.
 */
using System.Numerics;
using System.Reflection;
using Sparrowcap.LiveLink;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Scenes;
using Sparrowcap.Platform.UI;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Platform.UI.Kit;
using Sparrowcap.Platform.UI.Layout;
using Sparrowcap.Platform.UI.Typography;
using Sparrowcap.Recording.Environment;
using Sparrowcap.Recording.Movie;
using Sparrowcap.Scenes.Shared;
using Sparrowcap.Settings.Preferences;
using Sparrowcap.Settings.Screen;
using Sparrowcap.Shell.Scenes;
using Sparrowcap.Shell.Visuals;

namespace Sparrowcap.Scenes.SettingsScreen;

/// <summary>
/// The settings screen: a header with the way back to tracking, and a scrolling list of sections — what a recording
/// holds, the video and the camera's configuration, the point cloud's density, and the app's own settings.
/// </summary>
public static class SettingsScene
{
    public const string Name = SceneNames.Settings;
    public const string BackButtonName = "BackToTracking";
    public const string SupportButtonName = "Support";
    public const string ListName = "Settings List";
    public const string VideoHeaderName = "Camera Configuration Note";
    public const string LiveLinkTargetName = "Live Link Target";

    /// <summary>
    /// Serves as both the header's height and the list's top inset, so changing it moves the two
    /// together and leaves no gap or overlap.
    /// </summary>
    public const float HeaderHeight = 220;
    private const float Margin = 40;

    /// <summary>The point cloud's density: the stored fraction shown as a percentage, 1 to 100.</summary>
    public static readonly SliderSetting PointDensity = new(PreferenceKeys.PointDensity, "Density", PointCloudHandler.DefaultPointDensity, 100, 1, 100, "%");

    /// <summary>The movie's bit rate in Mbit/s, 1 to 50.</summary>
    public static readonly SliderSetting Bitrate = new(PreferenceKeys.Bitrate, "Bit rate", CameraRecorder.DefaultBitrate, 1, 1, 50, " Mbit/s");

    /// <summary>
    /// Adds a new canvas on each call, so a second call on the same scene would stack a second
    /// screen.
    /// </summary>
    public static void Build(Scene scene)
    {
        var canvas = ScreenParts.ScreenCanvas(scene, "Settings Canvas");
        var root = canvas.SceneObject;

        var list = UiKit.ScrollList(root, ListName);
        // The list object holds the rows; its parent is the one stretched over the screen,
        // starting 220 units down to leave room for the header.
        list.Parent!.GetComponent<RectTransform>()!.Stretch(Vector2.Zero, Vector2.One, left: Margin, right: Margin, top: HeaderHeight);
        var column = list.GetComponent<VerticalLayoutGroup>()!;
        column.Spacing = UiTheme.Unit * 2;
        // The cast applies to the unit before the multiplication, so a fractional unit loses its
        // fraction first: 7.5 would give 14 here, not 15.
        column.Padding = new RectOffset(0, 0, (int)UiTheme.Unit * 2, (int)UiTheme.Unit * 8);
        Header(root);

        // The generator receives the template for camera configuration rows, not finished rows.
        // Its header reference follows further down, once the note in the Video section exists.
        var generator = list.AddComponent<SettingsButtonManager>();
        generator.SettingsObjParent = list;
        generator.SettingsButtonPrefab = SettingsRows.ChoiceTemplate();

        SettingsRows.Section(list, "Recording");
        SettingsRows.Toggle(list, PreferenceKeys.Default, "Camera and face details", "Projections, markers, face geometry and pose");
        SettingsRows.Toggle(list, PreferenceKeys.PointCloud, "Point cloud", "A sample of the feature points");
        SettingsRows.Toggle(list, PreferenceKeys.RecordCam, "Screen video", "A movie of the camera view");

        SettingsRows.Section(list, "Video");
        generator.videoSettingsHeader = SettingsRows.Note(list, VideoHeaderName, "Camera configuration · applies when tracking starts").SceneObject;
        SettingsRows.Slider(list, Bitrate);
        SettingsRows.Toggle(list, PreferenceKeys.Autofocus, "Auto focus", "Off keeps the focus fixed");

        SettingsRows.Section(list, "Point cloud");
        // The factor of 100 links the stored fraction to the slider: a stored 0.25 stands at 25.
        // The bit rate's factor is 1, so its two numbers are equal.
        SettingsRows.Slider(list, PointDensity);

        SettingsRows.Section(list, "Live link");
        SettingsRows.Toggle(list, PreferenceKeys.LiveLink, "Live link to Blender", "Sends the tracking to Blender while a tracking screen is open");
        var target = SettingsRows.Info(list, LiveLinkTargetName, "Target", LiveLinkTarget.DefaultText);
        // Info returns the text on the right of the row, not the tile, so the component sits on
        // that text's object and is given the same text as its value.
        target.SceneObject.AddComponent<LiveLinkTargetRow>().value = target;

        SettingsRows.Section(list, "App");
        SettingsRows.Toggle(list, PreferenceKeys.Hints, "Hints", "Tips while tracking gets going");
        SettingsRows.Toggle(list, PreferenceKeys.Tutorial, "Tutorial", "Show it at the next start");
        var support = SettingsRows.Action(list, SupportButtonName, Icons.Heart, "Support sparrowcap", "Opens the project's donation page");
        // Action returns its button without a listener, so the tap does nothing until this line
        // connects it.
        support.OnClick.AddListener(support.SceneObject.AddComponent<SupportProject>().OnSupportProject);
        SettingsRows.Info(list, "Version", "Version", AppVersion());
    }

    private static void Header(SceneObject root)
    {
        var header = UiKit.Panel(root, "Header", UiTheme.Panel, 0);
        // Anchored to the top edge at full width; the negative bottom offset hangs the panel 220
        // units down from it.
        header.RectTransform.Stretch(new Vector2(0, 1), Vector2.One, bottom: -HeaderHeight);
        var back = UiKit.IconButton(header.SceneObject, BackButtonName, Icons.Back, 112);
        back.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(Margin, -10), new Vector2(112, 112));
        back.OnClick.AddListener(back.SceneObject.AddComponent<ReturnToTrackingScene>().ReturnToTracking);
        var title = UiKit.Label(header.SceneObject, "Title", "Settings", UiTheme.TitleSize, FontStyle.Bold);
        title.RaycastTarget = false;
        // The left inset is 40 + 112 + 32 = 184, which starts the title 32 units past the back
        // button. The top inset of 20 lowers the box's middle by 10, level with the button's
        // offset of -10.
        title.RectTransform.Stretch(Vector2.Zero, Vector2.One, left: Margin + 112 + 32, right: Margin, top: 20);
    }

    /// <summary>The app's version as built ("1.2.0"), without the source revision some builds append.</summary>
    private static string AppVersion()
    {
        string? version = typeof(SettingsScene).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        // A missing or empty attribute shows "unknown". "1.2.0+abc" is cut at the plus sign to
        // "1.2.0", and a version without one is shown whole.
        return string.IsNullOrEmpty(version) ? "unknown" : version.Split('+')[0];
    }
}
