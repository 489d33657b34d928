/*
 * Checks how AppPaths.Resolve turns the options and environment variables into the app's folders.
 * Each test hands it a lookup delegate in place of the process environment, so the results don't
 * depend on the machine's own variables and the tests share no state. Expected values are absolute
 * paths with forward slashes, except where a relative option is compared with Path.GetFullPath.
 */
using Sparrowcap.App;

namespace Sparrowcap.Tests.App;

public class AppPathsTests
{
    /// <summary>
    /// The columns are the option, XDG_DATA_HOME, HOME and the expected folder. An unset, empty or
    /// relative variable falls back to HOME. The option is used as it is, without "sparrowcap"
    /// appended, and a trailing slash is dropped.
    /// </summary>
    public static TheoryData<string?, string?, string?, string> DataFolders => new()
    {
        { null, null, "/home/ann", "/home/ann/.local/share/sparrowcap" },
        { null, "", "/home/ann", "/home/ann/.local/share/sparrowcap" },
        { null, "relative/data", "/home/ann", "/home/ann/.local/share/sparrowcap" },
        { null, "/srv/xdg/", "/home/ann", "/srv/xdg/sparrowcap" },
        { "/tmp/given/", "/srv/xdg", "/home/ann", "/tmp/given" },
    };

    [Theory]
    [MemberData(nameof(DataFolders))]
    public void The_data_folder_follows_the_option_then_XDG_DATA_HOME_then_the_home_default(string? option, string? xdg, string? home, string expected)
    {
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        var paths = AppPaths.Resolve(new AppOptions { DataDir = option }, name => environment.GetValueOrDefault(name));
        Assert.Equal(expected, paths.DataDir);
    }

    [Fact]
    public void Config_state_and_cache_folders_have_their_own_variables_and_defaults()
    {
        var environment = new Dictionary<string, string?> { ["HOME"] = "/home/ann", ["XDG_CONFIG_HOME"] = "/cfg" };
        var paths = AppPaths.Resolve(new AppOptions(), name => environment.GetValueOrDefault(name));
        Assert.Equal("/cfg/sparrowcap", paths.ConfigDir);
        Assert.Equal("/home/ann/.local/state/sparrowcap", paths.StateDir);
        Assert.Equal("/home/ann/.local/state/sparrowcap/developer.log", paths.DeveloperLogFile);
        Assert.Equal("/home/ann/.cache/sparrowcap/movies", paths.MovieCacheDir);
        // The lookup reads the dictionary at call time, so the second Resolve sees this added
        // variable.
        environment["XDG_CACHE_HOME"] = "/fast/cache";
        Assert.Equal("/fast/cache/sparrowcap/movies", AppPaths.Resolve(new AppOptions(), name => environment.GetValueOrDefault(name)).MovieCacheDir);
    }

    [Fact]
    public void A_relative_folder_option_is_made_absolute()
    {
        var paths = AppPaths.Resolve(new AppOptions { ConfigDir = "conf" }, _ => null);
        Assert.Equal(Path.GetFullPath("conf"), paths.ConfigDir);
    }
}
