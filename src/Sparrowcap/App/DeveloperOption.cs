namespace Sparrowcap.App;

/// <summary>
/// A "--name VALUE" option for developers; the command line offers it and hands its value over by name. A flag
/// (no <see cref="ValueName"/>) takes no value and arrives as "true" when given.
/// </summary>
public sealed record DeveloperOption(string Name, string ValueName, string Help)
{
    public bool IsFlag => ValueName.Length == 0;

    public static DeveloperOption Flag(string name, string help) => new(name, "", help);
}
