using System.Globalization;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Platform.UI.Widgets;
using Sparrowcap.Settings.Preferences;
using Sparrowcap.Shell.Scenes;

namespace Sparrowcap.Shell.Tutorial;

/// <summary>
/// Shows the tutorial's slides: the first with a "get started" button, the middle ones paged with next and previous
/// buttons and a counter, the last with a "start tracking" button that switches the tutorial off and returns to
/// tracking (through the <see cref="ReturnToTrackingScene"/> on the same object).
/// </summary>
public sealed class TutorialManagement : Component
{
    public enum SlidePosition
    {
        First = 0,
        Default = 1,
        Last = 2,
    }

    /// <summary>The text renderer's line break.</summary>
    public const string br = "<br>";

    public SlidePosition slidePosition;

    /// <summary>The index of the slide on screen.</summary>
    public int currentSlide;

    /// <summary>The slides, in any order.</summary>
    public List<TutorialData> tutorialContents = [];

    public Text? titel;
    public Text? message;
    public Text? slideCounter;
    public Image? Icon;
    public Text? customButtonText;
    public Text? nextSlideText;
    public Text? previousSlideText;
    public Button? customButton;
    public Button? nextButton;
    public Button? previousButton;

    protected override void Start() => SetTutorialContents(GetSlide(0, 0));

    public void OnNextSlide() => SetTutorialContents(GetSlide(currentSlide, 1));

    public void OnPreviousSlide() => SetTutorialContents(GetSlide(currentSlide, -1));

    /// <summary>"start tracking" on the last slide closes the tutorial; "get started" on the first shows the next slide.</summary>
    public void OnCustomButton()
    {
        switch (slidePosition)
        {
            case SlidePosition.Last:
                OnCloseTutorial();
                break;
            case SlidePosition.First:
                OnNextSlide();
                break;
        }
    }

    /// <summary>Switches the tutorial off for later starts and returns to tracking.</summary>
    public void OnCloseTutorial()
    {
        PlayerPrefsHandler.Instance?.SetInt(PreferenceKeys.Tutorial, -1);
        GetComponent<ReturnToTrackingScene>()?.ReturnToTracking();
    }

    /// <summary>The first slide whose index is <paramref name="curSlide"/> + <paramref name="offset"/>; an empty slide (logged) when none is.</summary>
    public TutorialData GetSlide(int curSlide, int offset)
    {
        int index = curSlide + offset;
        foreach (var slide in tutorialContents)
        {
            if (slide.Index == index)
            {
                return slide;
            }
        }
        Engine.Log.Error("No Tutorial-Data found");
        return new TutorialData();
    }

    /// <summary>Puts a slide on screen with the controls of its position.</summary>
    public void SetTutorialContents(TutorialData data)
    {
        currentSlide = data.Index;
        int count = tutorialContents.Count;
        slidePosition = data.Index == 0 ? SlidePosition.First
            : data.Index == count - 1 ? SlidePosition.Last
            : SlidePosition.Default;
        switch (slidePosition)
        {
            case SlidePosition.Last:
                SetText(customButtonText, "start tracking");
                SetCustomButtonVisibilty(true);
                break;
            case SlidePosition.Default:
                SetText(slideCounter, string.Format(CultureInfo.InvariantCulture, "{0} / {1}", data.Index, count - 2));
                SetCustomButtonVisibilty(false);
                break;
            case SlidePosition.First:
                SetText(customButtonText, "get started");
                SetCustomButtonVisibilty(true);
                break;
        }
        SetText(titel, data.Titel);
        SetText(message, br + data.Message);
        if (Icon is not null)
        {
            Icon.Sprite = data.Icon;
        }
    }

    /// <summary>Shows the custom button alone, or the paging controls and the counter instead.</summary>
    public void SetCustomButtonVisibilty(bool active)
    {
        Show(customButtonText, active);
        Show(customButton, active);
        Show(nextButton, !active);
        Show(previousButton, !active);
        Show(nextSlideText, !active);
        Show(previousSlideText, !active);
        Show(slideCounter, !active);
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.Value = value;
        }
    }

    private static void Show(Component? widget, bool shown) => widget?.SceneObject.SetActive(shown);
}
