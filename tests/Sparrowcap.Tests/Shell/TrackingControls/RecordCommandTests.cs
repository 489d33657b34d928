/*
 * Checks the script command that starts and stops recordings, against the recording fixture and
 * against an engine without a manager. Run steps a script and the engine in turn until the script
 * ends, and the tests then read the runner's failure or the written files.
 */
using Sparrowcap.App;
using Sparrowcap.Platform.Automation;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Hosting;
using Sparrowcap.Platform.Json;
using Sparrowcap.Recording.Data;
using Sparrowcap.Tests.Recording;

namespace Sparrowcap.Tests.Shell.TrackingControls;

public sealed class RecordCommandTests : IDisposable
{
    private readonly RecordingFixture f = new();

    public void Dispose() => f.Dispose();

    private static ScriptRunner Run(EngineRuntime engine, string script)
    {
        var runner = new ScriptRunner(engine, AppScriptCommands.CreateRegistry(), new HeadlessFrameHost(engine), script, "session.txt");
        // The limit turns a script that hangs into a failed assertion. The second check keeps the
        // engine from stepping once the script has ended.
        for (int i = 0; i < 10_000 && !runner.IsFinished; i++)
        {
            runner.BeforeFrame();
            if (!runner.IsFinished)
            {
                engine.Step();
            }
        }
        Assert.True(runner.IsFinished);
        return runner;
    }

    [Fact]
    public void Record_starts_and_stops_a_recording_and_a_quick_restart_waits_for_the_close()
    {
        var camera = f.AddRecorder<PoseRecorder>("Camera");

        // The commands alternate between start and stop. The third follows the stop with no frames
        // between, so it has to wait until the first recording has closed.
        var runner = Run(f.Engine, "record\nframes 5\nrecord\nrecord\nframes 3\nrecord\nframes 2\n");

        Assert.Null(runner.Failure);
        // The two takes get folders named one second apart. Each holds one pose fewer than the
        // frames the script waited: 4 for 5 and 2 for 3.
        string first = $"{f.DataPath}/2021-05-01_09-04-07_cam/2021-05-01_09-04-07_cam.json";
        string second = $"{f.DataPath}/2021-05-01_09-04-08_cam/2021-05-01_09-04-08_cam.json";
        Assert.Equal(4, JsonRecords.Parse(File.ReadAllBytes(first), RecordJsonContext.Default.CameraPoseContainer).cameraPoseList.Count);
        Assert.Equal(2, JsonRecords.Parse(File.ReadAllBytes(second), RecordJsonContext.Default.CameraPoseContainer).cameraPoseList.Count);
        Assert.True(f.Manager.IsIdle);
    }

    [Fact]
    public void Record_fails_clearly_when_no_recording_can_start()
    {
        // The fixture has a manager, but no recorder was added, so the command fails on the
        // script's first line.
        var runner = Run(f.Engine, "record\n");
        Assert.Equal("no recorder has registered with the tracking data manager, so no recording can start", runner.Failure?.Message);
        Assert.Equal(1, runner.Failure?.Line);
    }

    [Fact]
    public void Record_fails_clearly_without_a_manager()
    {
        var engine = new EngineRuntime(new EngineOptions { PersistentDataPath = f.DataPath });
        var runner = Run(engine, "frames 1\nrecord\n");
        Assert.Equal(2, runner.Failure?.Line);
        Assert.StartsWith("no tracking data manager", runner.Failure?.Message);
    }
}
