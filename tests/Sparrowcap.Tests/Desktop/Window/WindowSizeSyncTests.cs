/*
 * Tests how WindowSizeSync keeps the engine's screen size and the window's size in step, using a
 * fake window and no display. Start gives each test a matching 540 × 960 pair; the test then
 * changes one side and calls Poll, once per imagined frame. The fake only records resize requests,
 * so the time between asking and getting a new size can be stretched at will.
 */
using Sparrowcap.Desktop.Window;
using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Tests.Desktop.Window;

public class WindowSizeSyncTests
{
    /// <summary>A desktop that applies a requested size only when told to (or never).</summary>
    private sealed class FakeWindow(int width, int height) : IWindowSurface
    {
        public int Width { get; set; } = width;

        public int Height { get; set; } = height;

        public List<(int Width, int Height)> Requests { get; } = [];

        public void Resize(int width, int height) => Requests.Add((width, height));

        /// <summary>
        /// Plays the desktop finally granting the newest request; it needs at least one to have
        /// been made.
        /// </summary>
        public void ApplyLastRequest() => (Width, Height) = Requests[^1];
    }

    private static (ScreenState Screen, FakeWindow Window, WindowSizeSync Sync) Start()
    {
        var screen = new ScreenState(540, 960);
        var window = new FakeWindow(540, 960);
        return (screen, window, new WindowSizeSync(screen, window));
    }

    [Fact]
    public void A_resized_window_resizes_the_screen_without_asking_the_window_again()
    {
        var (screen, window, sync) = Start();
        // Setting the size directly stands for the user dragging the window's edge.
        window.Width = 600;
        window.Height = 800;

        sync.Poll();

        Assert.Equal((600, 800), (screen.Width, screen.Height));
        Assert.Empty(window.Requests);
    }

    [Fact]
    public void A_landscape_request_turns_the_window_and_the_old_size_is_not_reported_back_meanwhile()
    {
        var (screen, window, sync) = Start();

        screen.Orientation = ScreenOrientation.LandscapeLeft;
        sync.Poll();
        // The window still reports 540 × 960 at this second poll. The screen must keep 960 × 540,
        // and the request must not be repeated.
        sync.Poll();

        Assert.Equal([(960, 540)], window.Requests);
        Assert.Equal((960, 540), (screen.Width, screen.Height));

        window.ApplyLastRequest();
        sync.Poll();
        Assert.Equal((960, 540), (screen.Width, screen.Height));
        Assert.Single(window.Requests);
    }

    [Fact]
    public void A_size_the_desktop_never_applies_gives_way_to_the_real_window_size()
    {
        var (screen, window, sync) = Start();

        screen.Orientation = ScreenOrientation.LandscapeLeft;
        // Polls one time more than ResizeWaitFrames while the window keeps its old size, so the
        // wait runs out and the screen returns to 540 × 960.
        for (int frame = 0; frame <= WindowSizeSync.ResizeWaitFrames; frame++)
        {
            sync.Poll();
        }

        Assert.Equal((540, 960), (screen.Width, screen.Height));
    }

    [Fact]
    public void Auto_rotation_leaves_the_window_until_the_device_turns()
    {
        var (screen, window, sync) = Start();

        screen.Orientation = ScreenOrientation.AutoRotation;
        sync.Poll();
        Assert.Empty(window.Requests);

        screen.RotateDevice(ScreenOrientation.LandscapeRight);
        // There is no Poll after the turn, so the request must already have been made while
        // RotateDevice ran.
        Assert.Equal([(960, 540)], window.Requests);
    }

    [Fact]
    public void Asking_for_the_orientation_the_window_already_has_changes_nothing()
    {
        var (screen, window, sync) = Start();

        screen.Orientation = ScreenOrientation.Portrait;
        sync.Poll();

        Assert.Empty(window.Requests);
        Assert.Equal((540, 960), (screen.Width, screen.Height));
    }
}
