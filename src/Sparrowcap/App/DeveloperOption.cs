namespace Sparrowcap.App;

/// <summary>A "--name VALUE" option for developers; the command line offers it and hands its value over by name.</summary>
public sealed record DeveloperOption(string Name, string ValueName, string Help);
