/*
 * Makes a component throw during real engine frames and compares the two places the failure is
 * reported. The log file must carry the full stack trace, while the captured error output gets a
 * single line per failure. The app runs without a script here: the test steps the engine itself.
 */
using Sparrowcap.App;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Testing;

namespace Sparrowcap.Tests.App;

public sealed class DeveloperLogTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    private sealed class Failing : Component
    {
        protected override void Update() => throw new InvalidOperationException("the sensor went away");
    }

    [Fact]
    public void A_failing_component_leaves_its_stack_trace_in_the_log_file_and_one_line_on_standard_error()
    {
        var errors = new StringWriter();
        var options = new AppOptions
        {
            DataDir = temp.Sub("data"),
            ConfigDir = temp.Sub("config"),
            StateDir = temp.Sub("state"),
            Headless = true,
            Verbose = true,
        };
        // The block ends before the log file is read, so the app has been disposed by then.
        using (var app = new SparrowcapApp(options, new AppServices { WallClock = new FixedWallClock(new DateTime(2025, 1, 2, 3, 4, 5)), ErrorOutput = errors }))
        {
            app.Engine.CreateObject("Probe").AddComponent<Failing>();
            // Two frames mean two failures, which is why two lines are expected on the error
            // output below.
            app.Engine.Step();
            app.Engine.Step();
        }

        string[] file = File.ReadAllLines(Path.Combine(temp.Sub("state"), "developer.log"));
        // FindIndex gives -1 when nothing matches; the next assertion then prints the whole log.
        int failure = Array.FindIndex(file, l => l.Contains("Update failed in Failing on Probe: InvalidOperationException: the sensor went away", StringComparison.Ordinal));
        Assert.True(failure >= 0, string.Join("\n", file));
        Assert.StartsWith("    System.InvalidOperationException: the sensor went away", file[failure + 1]);
        // Trace lines are indented by four spaces. TakeWhile stops at the first line that is not,
        // so only the first failure's own trace is searched.
        Assert.Contains(file.Skip(failure + 2).TakeWhile(l => l.StartsWith("    ", StringComparison.Ordinal)), l => l.Contains("at Sparrowcap.Tests.App.DeveloperLogTests.Failing.Update", StringComparison.Ordinal));

        var stderr = errors.ToString().Split('\n').Where(l => l.Contains("the sensor went away", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, stderr.Count);
        Assert.DoesNotContain(errors.ToString().Split('\n'), l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal));
    }
}
