namespace Sparrowcap.Platform.Automation;

/// <summary>The script commands a session script may use, by name, in the order they were added.</summary>
public sealed class ScriptCommandRegistry
{
    private readonly List<IScriptCommand> commands = [];
    private readonly Dictionary<string, IScriptCommand> byName = new(StringComparer.Ordinal);

    public IReadOnlyList<IScriptCommand> Commands => commands;

    /// <summary>Adds a command; a second command of the same name is a programming error.</summary>
    public void Add(IScriptCommand command)
    {
        if (!byName.TryAdd(command.Name, command))
        {
            throw new ArgumentException($"A script command named '{command.Name}' is already registered.", nameof(command));
        }
        commands.Add(command);
    }

    public IScriptCommand? Find(string name) => byName.GetValueOrDefault(name);
}
