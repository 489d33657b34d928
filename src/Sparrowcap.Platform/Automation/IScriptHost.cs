namespace Sparrowcap.Platform.Automation;

/// <summary>What the host that shows the frames offers a script beyond the engine.</summary>
public interface IScriptHost
{
    /// <summary>False when nothing is rendered (headless).</summary>
    bool CanScreenshot { get; }

    /// <summary>
    /// Saves the next rendered frame as a PNG file at <paramref name="path"/> (absolute; its folder exists).
    /// A host that cannot write it logs the reason as a developer-log error; the script notices the missing file.
    /// </summary>
    void RequestScreenshot(string path);
}
