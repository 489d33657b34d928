using static Sparrowcap.Recording.TrackingDataManager;

namespace Sparrowcap.Tests.Recording;

/// <summary>
/// The recording's phases frame by frame for the ways a recording starts and ends: each press, frame and quit moves
/// it along the lifecycle.
/// </summary>
public sealed class RecordingLifecycleTests : IDisposable
{
    private readonly RecordingFixture f = new();

    public void Dispose() => f.Dispose();

    public static TheoryData<string, string, Phase[]> Paths => new()
    {
        // name, the steps (p: a frame with a press, t: a toggle between frames, f: a frame, q: quit), the phase after each step
        { "start, record, stop", "pfffpf", [Phase.Opening, Phase.Recording, Phase.Recording, Phase.Recording, Phase.Idle, Phase.Idle] },
        { "stopped before the frame calls began", "ppf", [Phase.Opening, Phase.Closing, Phase.Idle] },
        { "stopped at the first recorded frame", "pfp", [Phase.Opening, Phase.Recording, Phase.Idle] },
        { "stopped before the streams opened", "ttff", [Phase.Starting, Phase.StoppedWhileStarting, Phase.Closing, Phase.Idle] },
        { "quit while recording", "pffq", [Phase.Opening, Phase.Recording, Phase.Recording, Phase.Idle] },
        { "quit before the frame calls began", "pq", [Phase.Opening, Phase.Idle] },
        { "quit before the streams opened", "tq", [Phase.Starting, Phase.Idle] },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Each_step_moves_the_recording_along_its_lifecycle(string name, string steps, Phase[] phases)
    {
        f.AddRecorder<PoseRecorder>("Camera");
        var seen = new List<Phase>();
        foreach (char step in steps)
        {
            switch (step)
            {
                case 'p':
                    f.Press();
                    break;
                case 't':
                    f.Manager.ToggleRecording();
                    break;
                case 'f':
                    f.Frames(1);
                    break;
                case 'q':
                    f.Engine.Quit();
                    break;
            }
            seen.Add(f.Manager.RecordingPhase);
        }

        Assert.True(phases.SequenceEqual(seen), $"{name}: {string.Join(" → ", seen)}");
        Assert.DoesNotContain(f.Engine.Log.Lines, l => l.Text.StartsWith("Recording lifecycle:", StringComparison.Ordinal));
    }

}
