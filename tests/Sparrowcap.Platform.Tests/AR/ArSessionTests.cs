/*
 * Exercises the life of an AR session against a simulated device: availability check, install of
 * the AR service, tracking, disabling and reset. Tests of single steps build a disabled session
 * with IdleSession, start an operation themselves and step the engine through Await until it is
 * done. Tests of the whole path use ArFixture, whose session moves from check to install to
 * tracking as frames run. The state is read from the static ARSession.State, so it belongs to the
 * type and not to one session object.
 */
using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.AR.Simulation;
using Sparrowcap.Platform.Engine.Core;
using State = Sparrowcap.Platform.AR.ARSession.SessionState;

namespace Sparrowcap.Platform.Tests.AR;

public class ArSessionTests
{
    /// <summary>An engine with the simulated device and a disabled session, so that tests drive the check by hand.</summary>
    private static (EngineRuntime Engine, ARSession Session) IdleSession(string support, string install)
    {
        var engine = new EngineRuntime(new EngineOptions { Seed = 3 });
        var simulation = new ArSimulation(engine, SimulationOptions.FromCommandLine(support, install));
        ARSession session = null!;
        // The scene callback assigns the captured local, so LoadNow has to run before the return;
        // until then session is null.
        engine.Scenes.Register("Support", scene =>
        {
            var obj = scene.CreateObject("AR Session");
            obj.Tag = ARTags.Session;
            session = obj.AddComponent<ARSession>();
            session.Service = simulation;
            session.Enabled = false;
        });
        engine.Scenes.LoadNow("Support");
        return (engine, session);
    }

    private static void Await(EngineRuntime engine, ArServiceOperation operation)
    {
        // The loop stops after 600 steps, so an operation that hangs fails the assertion below
        // instead of blocking the run. An operation that is already done costs no step.
        for (int i = 0; i < 600 && !operation.IsDone; i++)
        {
            engine.Step();
        }
        Assert.True(operation.IsDone, "the operation did not finish");
    }

    [Theory]
    [InlineData("ready", "accept", State.Ready)]
    [InlineData("needs-install", "accept", State.NeedsInstall)]
    [InlineData("unsupported", "accept", State.Unsupported)]
    public void The_availability_check_takes_a_while_and_answers_what_the_option_says(string support, string install, State expected)
    {
        var (engine, session) = IdleSession(support, install);
        var check = session.CheckAvailability();

        // No engine step has run yet, so the call itself must set the CheckingAvailability state
        // and must leave the result open.
        Assert.False(check.IsDone);
        Assert.Equal(State.CheckingAvailability, ARSession.State);
        Await(engine, check);
        Assert.Equal(expected, ARSession.State);
        // A second check knows the answer at once.
        Assert.True(session.CheckAvailability().IsDone);
        Assert.Equal(expected, ARSession.State);
    }

    /// <summary>
    /// Each array holds the state expected after each successive attempt. With "decline" the first
    /// attempt falls back to NeedsInstall and the second reaches Ready; with "fail" both end in
    /// NeedsInstall, so a failed attempt must leave the session able to try again.
    /// </summary>
    [Theory]
    [InlineData("accept", new[] { State.Ready })]
    [InlineData("decline", new[] { State.NeedsInstall, State.Ready })]
    [InlineData("fail", new[] { State.NeedsInstall, State.NeedsInstall })]
    public void Installing_the_AR_service_follows_the_install_option(string install, State[] afterEachAttempt)
    {
        var (engine, session) = IdleSession("needs-install", install);
        Await(engine, session.CheckAvailability());
        foreach (var expected in afterEachAttempt)
        {
            var attempt = session.Install();
            Assert.Equal(State.Installing, ARSession.State);
            Await(engine, attempt);
            Assert.Equal(expected, ARSession.State);
            // The failure reason is empty exactly when the attempt ended in Ready, so a refused or
            // failed install has to give a text.
            Assert.Equal(expected == State.Ready, attempt.FailureReason.Length == 0);
        }
    }

    [Theory]
    [InlineData("ready", State.Ready)]
    [InlineData("unsupported", State.Unsupported)]
    public void Install_on_a_device_that_needs_none_finishes_at_once(string support, State expected)
    {
        var (engine, session) = IdleSession(support, "accept");
        Await(engine, session.CheckAvailability());
        var install = session.Install();
        // Nothing steps the engine between the call and this check, so Install must return an
        // operation that is already complete and leave the state as the availability check set it.
        Assert.True(install.IsDone);
        Assert.Equal(expected, ARSession.State);
    }

    [Theory]
    [InlineData("ready", "accept", State.SessionTracking)]
    [InlineData("needs-install", "accept", State.SessionTracking)]
    [InlineData("needs-install", "fail", State.NeedsInstall)]
    [InlineData("unsupported", "accept", State.Unsupported)]
    public void An_enabled_session_checks_installs_and_then_tracks(string support, string install, State expected)
    {
        var f = new ArFixture(SimulationOptions.FromCommandLine(support, install));
        // Long enough for a full check followed by a full install, with half a second to spare for
        // the session to start, so each row has settled by the time it is checked.
        f.Seconds(ArSimulation.CheckSeconds + ArSimulation.InstallSeconds + 0.5f);

        Assert.Equal(expected, ARSession.State);
        Assert.Equal(expected == State.SessionTracking, f.Session.IsSessionRunning);
        // Positions stays null until the session tracks, which tells "never tracked" apart from a
        // cloud without points.
        Assert.Equal(expected == State.SessionTracking, f.PointCloud!.Positions is not null);
        if (expected != State.SessionTracking)
        {
            Assert.Contains(f.Engine.Log.Lines, l => l.Text.StartsWith("The AR session cannot start", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Disabling_the_session_stops_tracking_and_keeps_the_state_ready()
    {
        var f = new ArFixture().Tracking();
        f.Session.Enabled = false;
        // The copy is taken after disabling and compared after half a second of frames: the cloud
        // keeps its last points but receives no new ones.
        var before = f.PointCloud!.Positions!.ToArray();
        f.Seconds(0.5f);

        Assert.Equal(State.Ready, ARSession.State);
        Assert.False(f.Simulation.IsRunning);
        Assert.Equal(before, f.PointCloud.Positions!);
        f.Session.Enabled = true;
        f.Tracking();
    }

    [Fact]
    public void Matching_the_frame_rate_runs_the_engine_at_the_camera_rate_while_the_session_runs()
    {
        var f = new ArFixture(SimulationOptions.FromCommandLine(cameraConfigs: "1280x720@30,640x480@60"));
        // 50 differs from both camera rates, 30 and 60, so the later assertions can tell a
        // restored engine rate from one left over from the camera.
        f.Engine.Time.TargetFrameRate = 50;
        f.Tracking();
        Assert.Equal(30, f.Engine.Time.TargetFrameRate);

        // Configurations keep the order of the option string, so index 1 is 640x480@60. The engine
        // rate is checked after three frames here, whereas withdrawing the request or disabling
        // the session must restore 50 without a frame in between.
        f.CameraManager.CurrentConfiguration = f.CameraManager.GetConfigurations()[1];
        f.Frames(3);
        Assert.Equal(60, f.Engine.Time.TargetFrameRate);

        f.Session.MatchFrameRateRequested = false;
        Assert.Equal(50, f.Engine.Time.TargetFrameRate);
        f.Session.MatchFrameRateRequested = true;
        f.Session.Enabled = false;
        Assert.Equal(50, f.Engine.Time.TargetFrameRate);
    }

    [Fact]
    public void Reset_discards_planes_at_once_and_detection_starts_again()
    {
        var f = new ArFixture().Tracking();
        f.Until(() => f.Planes!.Trackables.Count >= 2, 10f, "two planes");
        // Reset empties Trackables, so the planes are copied first to compare them with the
        // removal event and with later detections.
        var before = f.Planes!.Trackables.ToList();
        ARTrackablesChangedEventArgs<ARPlane>? change = null;
        f.Planes.PlanesChanged += c => change = c;

        f.Session.Reset();

        Assert.Empty(f.Planes.Trackables);
        Assert.NotNull(change);
        // Both sides are sorted because the order of the removed planes is not part of the rule,
        // only that each old plane is reported once.
        Assert.Equal(before.Select(p => p.TrackableId.Value).Order(), change.Removed.Select(p => p.TrackableId.Value).Order());
        Assert.Null(f.PointCloud!.Positions);
        // The planes leave the collection at once, but the destruction of their scene objects is
        // checked only after a frame has run.
        f.Frames(1);
        Assert.All(before, p => Assert.True(p.SceneObject.IsDestroyed));
        f.Until(() => f.Planes.Trackables.Count >= 1, 10f, "a plane after the reset");
        // Planes found after a reset carry new ids, so code that remembers an old id cannot
        // mistake a new plane for it.
        Assert.DoesNotContain(f.Planes.Trackables, p => before.Any(b => b.TrackableId == p.TrackableId));
    }

    [Fact]
    public void A_session_without_a_tracking_service_says_so_and_reports_no_support()
    {
        var engine = new EngineRuntime();
        engine.Scenes.Register("Bare", scene => scene.CreateObject("AR Session").AddComponent<ARSession>());
        engine.Scenes.LoadNow("Bare");
        var session = engine.FindObjectOfType<ARSession>()!;

        // Service is not set here, so the result must be available without stepping the engine.
        Assert.Equal(ArAvailability.Unsupported, session.CheckAvailability().Result);
        Assert.Equal(State.Unsupported, ARSession.State);
        Assert.Contains(engine.Log.Lines, l => l.Text.Contains("has no tracking service", StringComparison.Ordinal));
    }
}
