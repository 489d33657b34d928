using Sparrowcap.App;
using Sparrowcap.Testing;

namespace Sparrowcap.Tests.App;

/// <summary>A headless run of a session script with every folder of the app in a test's temporary folder.</summary>
internal static class SessionOptions
{
    public static AppOptions In(TempFolder temp, string script, string startScene = Sparrowcap.Scenes.SceneCatalog.StartScene) => new()
    {
        DataDir = temp.Sub("data"),
        ConfigDir = temp.Sub("config"),
        StateDir = temp.Sub("state"),
        ExportDir = temp.Sub("exports"),
        Seed = 3,
        Headless = true,
        StartScene = startScene,
        ScriptPath = temp.Write("session.txt", script),
    };
}
