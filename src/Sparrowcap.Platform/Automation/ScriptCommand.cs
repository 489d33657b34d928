using System.Collections;

namespace Sparrowcap.Platform.Automation;

/// <summary>A script command with its name, usage and help fixed at construction.</summary>
public abstract class ScriptCommand(string usage, string help) : IScriptCommand
{
    public string Name { get; } = usage.Split(' ')[0];

    public string Usage { get; } = usage;

    public string Help { get; } = help;

    public abstract IEnumerator Run(ScriptContext context, IReadOnlyList<string> args);
}
