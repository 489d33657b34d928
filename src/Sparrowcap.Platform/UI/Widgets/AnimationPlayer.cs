using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Platform.UI.Widgets;

/// <summary>
/// A timed change of an object's look: <see cref="Apply"/> is given the object and the progress from 0 to 1.
/// A looping clip starts over; a one-shot clip stays at its end.
/// </summary>
public sealed class AnimationClip(float duration, Action<SceneObject, float> apply, bool loop = false)
{
    public float Duration { get; } = System.Math.Max(0, duration);

    public bool Loop { get; } = loop;

    public Action<SceneObject, float> Apply { get; } = apply;
}

/// <summary>Plays one of its named states (clips) at a time on its object, advancing with engine time.</summary>
public sealed class AnimationPlayer : Component
{
    private readonly Dictionary<string, AnimationClip> states = new(StringComparer.Ordinal);
    private AnimationClip? clip;
    private bool finished;

    /// <summary>The state playing (or finished last), or null before the first <see cref="Play"/>.</summary>
    public string? CurrentState { get; private set; }

    /// <summary>Seconds since the current state started.</summary>
    public float StateTime { get; private set; }

    public bool IsPlaying => clip is not null && !finished;

    /// <summary>Raised once when a one-shot state reaches its end, with the state's name.</summary>
    public event Action<string>? StateFinished;

    public IEnumerable<string> StateNames => states.Keys;

    public void AddState(string name, AnimationClip state) => states[name] = state;

    public bool HasState(string name) => states.ContainsKey(name);

    /// <summary>Starts a state from its beginning and shows its first pose at once; an unknown name is logged.</summary>
    public void Play(string name)
    {
        if (!states.TryGetValue(name, out var state))
        {
            Engine.Log.Warning($"Animation state '{name}' does not exist on {SceneObject.Path}");
            return;
        }
        CurrentState = name;
        clip = state;
        StateTime = 0;
        finished = false;
        Advance(0);
    }

    protected internal override void Update()
    {
        if (IsPlaying)
        {
            Advance(Engine.Time.DeltaTime);
        }
    }

    private void Advance(float seconds)
    {
        var state = clip!;
        StateTime += seconds;
        float progress;
        if (state.Duration == 0)
        {
            progress = 1;
        }
        else if (state.Loop)
        {
            progress = StateTime % state.Duration / state.Duration;
        }
        else
        {
            progress = System.Math.Min(1, StateTime / state.Duration);
        }
        state.Apply(SceneObject, progress);
        if (!state.Loop && progress >= 1)
        {
            finished = true;
            StateFinished?.Invoke(CurrentState!);
        }
    }
}
