using System.Globalization;
using Sparrowcap.Platform.Networking;

namespace Sparrowcap.LiveLink;

/// <summary>
/// What the live link has done in this scene: datagrams sent and dropped, commands applied and ignored, and the one
/// problem worth showing (a refused port, an unreachable target), which the chip shows once, as it happens.
/// </summary>
public sealed class LiveLinkStatus
{
    /// <summary>A problem is shown until sending has gone well for this long (engine seconds).</summary>
    public const double ProblemClearsAfter = 1.0;

    private double lastFailure = double.NegativeInfinity;

    public bool Enabled { get; internal set; }

    /// <summary>"HOST:PORT" as the settings give it.</summary>
    public string TargetText { get; internal set; } = "";

    public long Sent { get; private set; }

    /// <summary>Datagrams that could not be handed to the system (full buffer, refused, unreachable, failed): dropped, never retried.</summary>
    public long Dropped { get; private set; }

    public long CommandsApplied { get; internal set; }

    /// <summary>Datagrams at the control port that were no well-formed command.</summary>
    public long CommandsIgnored { get; internal set; }

    /// <summary>What stops the link from working, in a few words; null while nothing does.</summary>
    public string? Problem { get; private set; }

    /// <summary>The port the control channel listens on (loopback), 0 while it does not.</summary>
    public int ControlPort { get; internal set; }

    /// <summary>A setting that keeps the link from starting at all (a target that is no HOST:PORT).</summary>
    internal void Fail(string problem)
    {
        Problem = problem;
        lastFailure = double.PositiveInfinity;
    }

    /// <summary>Counts one send's outcome at engine time <paramref name="now"/>; says which problem appeared with it, if a new one did.</summary>
    internal string? Count(SendOutcome outcome, double now)
    {
        if (outcome == SendOutcome.Sent)
        {
            Sent++;
            if (Problem is not null && now - lastFailure >= ProblemClearsAfter)
            {
                Problem = null;
            }
            return null;
        }
        Dropped++;
        string? problem = outcome switch
        {
            SendOutcome.Refused => "port refused",
            SendOutcome.Unreachable => "target unreachable",
            SendOutcome.Failed => "cannot send",
            _ => null,
        };
        if (problem is null)
        {
            return null;
        }
        lastFailure = now;
        if (problem == Problem)
        {
            return null;
        }
        Problem = problem;
        return problem;
    }

    public string Describe() => string.Create(CultureInfo.InvariantCulture, $"{Sent} sent, {Dropped} dropped, {CommandsApplied} commands applied, {CommandsIgnored} ignored");
}
