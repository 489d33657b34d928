/*
 * Drives the tutorial screen through a simulated shell and checks which controls, texts and stored
 * preferences result. Each test calls Open, which enters the tutorial state and returns the live
 * component, then uses Press to act on named widgets as a user would. Press lets one frame run
 * after the click, so the assertions that follow see the updated slide. AssertControls holds the
 * main rule of the screen: either the single custom button is visible or the paging controls are,
 * not both.
 */
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Diagnostics;
using Sparrowcap.Platform.UI;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Scenes.Tutorial;
using Sparrowcap.Settings.Preferences;
using Sparrowcap.Shell.Scenes;
using Sparrowcap.Shell.Tutorial;
using State = Sparrowcap.Shell.Scenes.StateMachine.State;

namespace Sparrowcap.Tests.Shell.Tutorial;

public class TutorialManagementTests
{
    /// <summary>
    /// These three objects appear and disappear together, so AssertControls expects the same
    /// visibility from each and the opposite from CustomButton.
    /// </summary>
    private static readonly string[] m_Paging = ["NextSlide", "PreviousSlide", "SlideCounter"];

    private readonly ShellFixture f = new(AppPlatform.Editor);

    /// <summary>
    /// The scene has to be registered before the state is entered, because entering it loads the
    /// scene by name. Passing null uses the standard slides, while a list replaces them entirely.
    /// </summary>
    private TutorialManagement Open(List<TutorialData>? slides = null)
    {
        f.Engine.Scenes.Register(SceneNames.Tutorial, scene => TutorialScene.Build(scene, slides ?? TutorialSlides.All()));
        f.Frames(2);
        f.Enter(State.Tutorial);
        f.Frames(1);
        return f.Engine.FindObjectOfType<TutorialManagement>()!;
    }

    /// <summary>
    /// Checking IsInteractable first makes a disabled or wrongly timed button fail here with its
    /// name, instead of as a puzzling slide mismatch later.
    /// </summary>
    private void Press(string name)
    {
        var widget = f.Engine.Find(name)!.GetComponent<IPressable>()!;
        Assert.True(widget.IsInteractable, name + " is not pressable");
        widget.Press();
        f.Frames(1);
    }

    private bool Shown(string name) => f.Engine.Find(name) is { ActiveInHierarchy: true };

    private void AssertControls(bool custom, string? label = null, string? counter = null)
    {
        Assert.Equal(custom, Shown("CustomButton"));
        Assert.All(m_Paging, name => Assert.Equal(!custom, Shown(name)));
        if (label is not null)
        {
            Assert.Equal(label, f.Engine.Find("CustomButton")!.FindChild("Label")!.GetComponent<Text>()!.Value);
        }
        if (counter is not null)
        {
            Assert.Equal(counter, f.Engine.Find("SlideCounter")!.GetComponent<Text>()!.Value);
        }
    }

    [Fact]
    public void Five_slides_start_with_get_started_count_the_middle_three_and_end_with_start_tracking()
    {
        var tutorial = Open();
        Assert.Equal(TutorialManagement.SlidePosition.First, tutorial.slidePosition);
        AssertControls(custom: true, label: "get started");
        Assert.Equal("Welcome to sparrowcap", tutorial.titel!.Value);
        Assert.Same(Icons.Record, tutorial.Icon!.Sprite);

        Press("CustomButton");
        Assert.Equal(1, tutorial.currentSlide);
        AssertControls(custom: false, counter: "1 / 3");
        Press("NextSlide");
        // From slide 1 the two presses reach slide 3, the last of the middle ones. The counter
        // leaves out the first and last slides, so index 3 of five reads "3 / 3".
        Press("NextSlide");
        AssertControls(custom: false, counter: "3 / 3");
        Press("PreviousSlide");
        AssertControls(custom: false, counter: "2 / 3");
        Press("NextSlide");
        Press("NextSlide");

        Assert.Equal(4, tutorial.currentSlide);
        Assert.Equal(TutorialManagement.SlidePosition.Last, tutorial.slidePosition);
        AssertControls(custom: true, label: "start tracking");
        Assert.Equal("<br>" + TutorialSlides.All()[4].Message, tutorial.message!.Value);
        Assert.DoesNotContain(f.Engine.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Slides_are_found_by_index_whatever_their_order_in_the_list()
    {
        var slides = TutorialSlides.All();
        // With the list reversed, the welcome slide sits last but still has Index 0, so a lookup
        // by list position would show the wrong title first.
        slides.Reverse();
        var tutorial = Open(slides);
        Assert.Equal("Welcome to sparrowcap", tutorial.titel!.Value);
        Press("CustomButton");
        Assert.Equal(TutorialSlides.All()[1].Titel, tutorial.titel.Value);
    }

    [Fact]
    public void A_single_slide_asks_for_a_slide_that_is_not_there_and_shows_an_empty_first_slide()
    {
        var tutorial = Open([new TutorialData { Index = 0, Titel = "Only", Message = "One slide." }]);
        AssertControls(custom: true, label: "get started");

        // The press asks for index 1, which does not exist. The error is logged and the index
        // returns to 0, but the texts and icon are left empty rather than restored to "Only".
        Press("CustomButton");

        Assert.Contains(f.Engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text == "No Tutorial-Data found");
        Assert.Equal(0, tutorial.currentSlide);
        Assert.Equal(TutorialManagement.SlidePosition.First, tutorial.slidePosition);
        Assert.Equal("", tutorial.titel!.Value);
        Assert.Equal("<br>", tutorial.message!.Value);
        Assert.Null(tutorial.Icon!.Sprite);
        AssertControls(custom: true, label: "get started");
    }

    [Fact]
    public void Closing_switches_the_tutorial_off_and_returns_to_the_tracking_the_scene_preference_names()
    {
        Open();
        Assert.Equal(1, f.Engine.Preferences.GetInt(PreferenceKeys.Tutorial, 0));
        // Set after the tutorial has opened, so the target screen must be read when closing, not
        // when opening.
        f.Engine.Preferences.SetString(PreferenceKeys.Scene, SceneNames.FaceMeshTracker);
        Press("CustomButton");
        // The press before the loop leads to slide 1 and three more reach slide 4, where the
        // custom button closes the tutorial instead of advancing.
        for (int i = 0; i < 3; i++)
        {
            Press("NextSlide");
        }

        Press("CustomButton");
        f.Frames(1);

        // Both 1 before and -1 after differ from the fallback 0, which proves that a value was
        // really stored each time.
        Assert.Equal(-1, f.Engine.Preferences.GetInt(PreferenceKeys.Tutorial, 0));
        Assert.Equal(State.FaceTracking, f.Machine.previousState);
        Assert.Equal([SceneNames.FaceMeshTracker], f.Screens);
    }
}
