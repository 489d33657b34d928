using System.Collections;

namespace Sparrowcap.Platform.Automation.Commands;

public sealed class ScreenshotCommand() : ScriptCommand("screenshot FILE", "save the next rendered frame as a PNG file (window only)")
{
    private const float WriteSeconds = 2f;

    public override IEnumerator Run(ScriptContext context, IReadOnlyList<string> args)
    {
        context.ExpectArgs(args, 1);
        if (!context.Host.CanScreenshot)
        {
            throw new ScriptException("screenshots need the window; this run is headless");
        }
        string path = context.FullPath(args[0]);
        DateTime before;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            before = File.Exists(path) ? File.GetLastWriteTimeUtc(path) : DateTime.MinValue;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScriptException($"cannot write {args[0]}: {e.Message}");
        }
        context.Host.RequestScreenshot(path);
        yield return null;
        bool Written() => File.Exists(path) && File.GetLastWriteTimeUtc(path) > before;
        foreach (var step in context.Settle(Written, WriteSeconds))
        {
            yield return step;
        }
        if (!Written())
        {
            throw new ScriptException($"screenshot {args[0]} was not written (the developer log says why)");
        }
    }
}
