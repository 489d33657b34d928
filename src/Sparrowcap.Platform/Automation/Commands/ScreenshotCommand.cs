/*
 * Asks the host for a picture, lets a frame run to be captured, then waits for the host's callback
 * and turns a missing answer or a reported problem into a script failure.
 */
using System.Collections;

namespace Sparrowcap.Platform.Automation.Commands;

public sealed class ScreenshotCommand() : ScriptCommand("screenshot FILE", "save the next rendered frame as a PNG file (window only)")
{
    /// <summary>How long the host may take to save the picture after the frame that shows it.</summary>
    private const float SaveSeconds = 2f;

    public override IEnumerator Run(ScriptContext context, IReadOnlyList<string> args)
    {
        context.ExpectArgs(args, 1);
        if (!context.Host.CanScreenshot)
        {
            throw new ScriptException("screenshots need the window; this run is headless");
        }
        // Two variables are needed because a null problem means success: only answered tells a
        // saved picture from no reply yet.
        bool answered = false;
        string? problem = null;
        context.Host.RequestScreenshot(context.FullPath(args[0]), reason =>
        {
            answered = true;
            problem = reason;
        });
        // The frame to be saved runs here; the SaveSeconds limit starts counting only after it.
        yield return null;
        foreach (var step in context.Settle(() => answered, SaveSeconds))
        {
            yield return step;
        }
        if (!answered)
        {
            throw new ScriptException($"screenshot {args[0]} was not taken: no frame was rendered");
        }
        if (problem is not null)
        {
            throw new ScriptException($"screenshot {args[0]} could not be saved: {problem}");
        }
    }
}
