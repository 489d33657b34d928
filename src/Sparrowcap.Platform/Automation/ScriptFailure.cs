namespace Sparrowcap.Platform.Automation;

/// <summary>Why a script stopped: the line (1-based, 0 when no line is to blame) and a message for the user.</summary>
public sealed record ScriptFailure(string ScriptName, int Line, string Message)
{
    /// <summary>"FILE:LINE: message", the form compilers use, so editors can jump to the line.</summary>
    public override string ToString() => Line > 0 ? $"{ScriptName}:{Line.ToString(System.Globalization.CultureInfo.InvariantCulture)}: {Message}" : $"{ScriptName}: {Message}";
}
