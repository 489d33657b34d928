using Sparrowcap.Platform.Engine.Diagnostics;

namespace Sparrowcap.Desktop.Rendering;

/// <summary>
/// The state the scene's draws are being made in (the target and whether this is the blended pass), set by the
/// scene renderer and read by the drawers; it keeps which draw states the window has met, and logs once each one
/// that was not prepared when the window opened, since its first draw compiles on the frame.
/// </summary>
public sealed class DrawPass(DeveloperLog log)
{
    private readonly HashSet<DrawState> met = [];
    private IReadOnlySet<DrawState>? prepared;

    /// <summary>Where the draws that follow go.</summary>
    public DrawTarget Target { get; set; }

    /// <summary>Whether the draws that follow are blended ones (drawn far to near over the opaque ones, no depth written).</summary>
    public bool Blended { get; set; }

    /// <summary>From now on, a state met that is not among <paramref name="states"/> is logged.</summary>
    public void PreparedAhead(IReadOnlySet<DrawState> states) => prepared = states;

    /// <summary>A draw with the surface shader, in this pass's target and depth writing.</summary>
    public void Meet(SurfaceVariant surface, MeshLayout layout, bool textured) =>
        Meet(DrawState.Mesh(surface, layout, textured, Target, !Blended));

    /// <summary>A ribbon draw, in this pass's target and depth writing.</summary>
    public void MeetRibbon() => Meet(DrawState.Ribbon(Target, !Blended));

    private void Meet(DrawState state)
    {
        if (met.Add(state) && prepared is not null && !prepared.Contains(state))
        {
            log.Warning($"Draw state not prepared when the window opened, compiled on its first frame: {state}.");
        }
    }
}
