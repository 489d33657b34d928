/*
 * Plays one scripted session that records two takes and works the take controls between and after
 * them, then reads slate, number, star and note back from the recordings. The session must succeed
 * as a whole before the takes are compared.
 */
using Sparrowcap.App;
using Sparrowcap.Tests.Recording.Takes;
using Sparrowcap.Tests.Scenes.Tracking;

namespace Sparrowcap.Tests.Shell.Takes;

/// <summary>The tracking screen's take controls used as a user would: the finish card's star and note, the slate chip's editor.</summary>
public sealed class TakeControlsSessionTests : IDisposable
{
    /// <summary>
    /// Typed text is added to what a field holds: the two pieces of the note join up, and " B"
    /// extends Scene 12. Hence the Backspace, without which the 7 would follow the old number.
    /// </summary>
    private const string Session = """
        expect-scene "Camera Tracker"
        slate "Scene 12"
        expect-text "Scene 12 · Take 1"
        record
        wait 0.5
        record
        press StarTake
        press TakeNote
        type "steady pan, "
        type "keep"
        key Enter
        press Slate
        press SlateText
        type " B"
        key Enter
        press TakeNumber
        key Backspace
        type 7
        key Enter
        press SlateDone
        expect-text "Scene 12 B · Take 7"
        record
        wait 0.5
        record
        press StarTake
        press StarTake
        wait 0.5
        """;

    private readonly TrackingSceneRun run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void The_finish_card_stars_and_notes_the_take_and_the_slate_editor_names_the_next()
    {
        Assert.Equal(AppRunResult.Success, run.Run("Camera Tracker", Session));

        var takes = run.Recordings().Select(TakesSessionTests.Take).ToList();

        // StarTake was pressed twice on the second take, which leaves it unstarred.
        Assert.Equal(
            [("Scene 12", 1, true, "steady pan, keep"), ("Scene 12 B", 7, false, "")],
            takes.Select(t => (t.GetProperty("slate").GetString(), t.GetProperty("number").GetInt32(), t.GetProperty("star").GetBoolean(), t.GetProperty("note").GetString())));
    }
}
