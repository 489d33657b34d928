/*
 * These tests check how ARSessionState.EnableAR switches the session and its origin on and off
 * when run as a task. The constructor registers a tracking scene with a simulated service and an
 * empty scene without a session, and each test loads the one it needs. The tasks run on a separate
 * component created outside both scenes, and stepping the engine completes them.
 */
using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.AR.Simulation;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Diagnostics;
using Sparrowcap.Shell.Session;

namespace Sparrowcap.Tests.Shell.Session;

public class ARSessionStateTests
{
    /// <summary>
    /// It has no behaviour of its own and exists because StartTask needs a component to run on.
    /// </summary>
    private sealed class Runner : Component;

    /// <summary>
    /// It sits on the session origin and counts the trackable resets that reach it.
    /// </summary>
    private sealed class ResetProbe : ARSessionComponent
    {
        public int Resets;

        protected override void OnTrackablesReset() => Resets++;
    }

    private readonly EngineRuntime engine = new();
    private readonly Runner runner;

    public ARSessionStateTests()
    {
        engine.Scenes.Register("Tracking", scene =>
        {
            var session = scene.CreateObject("AR Session");
            session.Tag = ARTags.Session;
            session.AddComponent<ARSession>().Service = new ArSimulation(engine);
            var origin = scene.CreateObject("AR Session Origin");
            origin.Tag = ARTags.SessionOrigin;
            origin.AddComponent<ResetProbe>();
        });
        engine.Scenes.Register("Empty", _ => { });
        runner = engine.CreateObject("Runner").AddComponent<Runner>();
    }

    [Theory]
    [InlineData(new[] { false, true }, true)]
    [InlineData(new[] { true, false }, false)]
    [InlineData(new[] { false, true, false, true }, true)]
    public void Requests_of_one_frame_are_applied_at_its_end_in_order_so_the_last_one_decides(bool[] requests, bool running)
    {
        engine.Scenes.LoadNow("Tracking");
        var session = engine.FindWithTag(ARTags.Session)!.GetComponent<ARSession>()!;
        var origin = engine.FindWithTag(ARTags.SessionOrigin)!;

        foreach (bool enabled in requests)
        {
            runner.StartTask(ARSessionState.EnableAR(enabled));
        }
        // Starting the tasks has not switched anything yet, even when one of them asks for off.
        // The change comes with the frame, and for the requests true then false the result is off.
        Assert.True(session.Enabled);
        engine.Step();

        Assert.Equal(running, session.Enabled);
        Assert.Equal(running, origin.ActiveSelf);
    }

    [Fact]
    public void Enabling_resets_the_session_at_once_and_disabling_does_not()
    {
        engine.Scenes.LoadNow("Tracking");
        var probe = engine.FindObjectOfType<ResetProbe>()!;
        // No frame is run in this test, so the count of 1 shows that the reset happens inside
        // StartTask, before the session is switched.
        runner.StartTask(ARSessionState.EnableAR(false));
        Assert.Equal(0, probe.Resets);
        runner.StartTask(ARSessionState.EnableAR(true));
        Assert.Equal(1, probe.Resets);
    }

    [Fact]
    public void Without_a_session_the_request_is_reported_and_changes_nothing()
    {
        engine.Scenes.LoadNow("Empty");
        // An origin without a session shows that the request stops at the missing session and does
        // not go on to deactivate the origin.
        var origin = engine.CreateObject("Lonely Origin");
        origin.Tag = ARTags.SessionOrigin;

        runner.StartTask(ARSessionState.EnableAR(false));
        engine.Step();

        Assert.Contains(engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text == "ArSession getting called and cannot be found");
        Assert.True(origin.ActiveSelf);
    }
}
