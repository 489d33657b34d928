namespace Sparrowcap.Shell.Hints;

/// <summary>
/// When the hints' phases begin: from the moment the timetable starts, a phase every few seconds (an offset, then
/// the offset plus a longer stretch between phases), each entered within a one-second window of its moment. A hint
/// that asks the user to act moves the timetable back, so the user gets time before the phase comes again.
/// </summary>
public sealed class HintTimetable
{
    private const float Offset = 3f;
    private const float Stretch = 8f;

    private float start;

    /// <summary>Whether the timetable runs (the hints are on and a tracking kind is chosen).</summary>
    public bool Running { get; private set; }

    /// <summary>Whether the timetable was moved back since it started.</summary>
    public bool MovedBack { get; private set; }

    public void Start(float now)
    {
        start = now;
        Running = true;
        MovedBack = false;
    }

    public void Stop()
    {
        start = 0;
        Running = false;
        MovedBack = false;
    }

    /// <summary>The phase that follows <paramref name="phase"/> when its moment has come at <paramref name="now"/>; else null.</summary>
    public ArSessionHints.TimeState? Next(ArSessionHints.TimeState phase, float now)
    {
        (float moment, ArSessionHints.TimeState next)? step = phase switch
        {
            ArSessionHints.TimeState.None => (start + Offset, ArSessionHints.TimeState.Started),
            ArSessionHints.TimeState.Started => (start + 2 * Offset + Stretch, ArSessionHints.TimeState.Detecting),
            ArSessionHints.TimeState.Detecting => (start + 3 * Offset + 2 * Stretch, ArSessionHints.TimeState.Deteceted),
            ArSessionHints.TimeState.Deteceted => (start + 4 * Offset + 3 * Stretch, ArSessionHints.TimeState.infinite),
            _ => null,
        };
        return step is var (moment, next) && moment <= now && now <= moment + 1 && next != phase ? next : null;
    }

    /// <summary>Moves the timetable back from <paramref name="phase"/> at <paramref name="now"/>; returns the phase it is back in.</summary>
    public ArSessionHints.TimeState MoveBack(ArSessionHints.TimeState phase, float now)
    {
        MovedBack = true;
        switch (phase)
        {
            case ArSessionHints.TimeState.Deteceted:
                start = now + Offset + 2 * Stretch;
                return ArSessionHints.TimeState.Started;
            case ArSessionHints.TimeState.Detecting:
                start = now + Stretch;
                return ArSessionHints.TimeState.None;
            default:
                return phase;
        }
    }
}
