using Sparrowcap.Platform.AR.Simulation.Scripting;
using Sparrowcap.Platform.Automation;
using Sparrowcap.Platform.Automation.Commands;
using Sparrowcap.Recording.Takes.Scripting;
using Sparrowcap.Shell.Takes;
using Sparrowcap.Shell.TrackingControls;

namespace Sparrowcap.App;

/// <summary>The script commands of the app: the built-in ones, then the app's own (each feature adds its lines here).</summary>
public static class AppScriptCommands
{
    public static ScriptCommandRegistry CreateRegistry()
    {
        var registry = BuiltInScriptCommands.CreateRegistry();
        registry.Add(new RecordCommand());
        registry.Add(new DeviceCommand());
        registry.Add(new FaceCommand());
        registry.Add(new LightCommand());
        registry.Add(new SlateCommand());
        registry.Add(new TakeNumberCommand());
        registry.Add(new StarCommand());
        registry.Add(new NoteCommand());
        registry.Add(new ReplayCommand());
        return registry;
    }
}
