/*
 * Fills a registry with the built-in script commands by passing a fixed array of command objects,
 * one by one, to its Add method.
 */
namespace Sparrowcap.Platform.Automation.Commands;

/// <summary>The commands every session script has: frames, time, touches, keys, checks, screenshots, log and quit.</summary>
public static class BuiltInScriptCommands
{
    /// <summary>
    /// Each call makes a new registry and new command objects, so callers do not share either
    /// through this method.
    /// </summary>
    public static ScriptCommandRegistry CreateRegistry()
    {
        var registry = new ScriptCommandRegistry();
        // Only commands listed here are added, in this order; a new command class has no effect on
        // this registry until it is listed.
        IScriptCommand[] commands =
        [
            new FramesCommand(), new WaitCommand(), new TapCommand(), new DoubleTapCommand(), new HoldCommand(),
            new DragCommand(), new PressCommand(), new SlideCommand(), new KeyCommand(), new TypeCommand(), new ExpectSceneCommand(), new ExpectTextCommand(), new ExpectObjectCommand(),
            new ScreenshotCommand(), new LogCommand(), new QuitCommand(),
        ];
        foreach (var command in commands)
        {
            registry.Add(command);
        }
        return registry;
    }
}
