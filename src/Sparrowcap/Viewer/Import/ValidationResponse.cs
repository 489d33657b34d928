namespace Sparrowcap.Viewer.Import;

/// <summary>What validating a recording's text found: the key text and the import operation that belongs to it.</summary>
public sealed class ValidationResponse
{
    /// <summary>Whether one of the key texts was found.</summary>
    public bool Successful { get; set; }

    /// <summary>The key text that was found; empty when none was.</summary>
    public string JsonDataType { get; set; } = "";

    /// <summary>The name of the import operation of that key text; null when none was found.</summary>
    public string? MethodName { get; set; }
}
