namespace Sparrowcap.Platform.UI;

/// <summary>Listeners called in the order they were added; a listener may add or remove listeners while called.</summary>
public abstract class UiEventBase<TListener> where TListener : Delegate
{
    private readonly List<TListener> listeners = [];

    public int ListenerCount => listeners.Count;

    public void AddListener(TListener listener) => listeners.Add(listener);

    public void RemoveListener(TListener listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    protected TListener[] Snapshot() => listeners.ToArray();
}

/// <summary>A widget event without arguments (a button's click).</summary>
public sealed class UiEvent : UiEventBase<Action>
{
    public void Invoke()
    {
        foreach (var listener in Snapshot())
        {
            listener();
        }
    }
}

/// <summary>A widget event with a value (a toggle's state, a slider's value).</summary>
public sealed class UiEvent<T> : UiEventBase<Action<T>>
{
    public void Invoke(T value)
    {
        foreach (var listener in Snapshot())
        {
            listener(value);
        }
    }
}
