namespace PetHost.Engine.EventSystems;

/// <summary>
/// An event list with one argument (a toggle's new state, a slider's value, an event's data): stored calls
/// first, then the listeners in the order added; a listener added twice runs twice, and one that throws is
/// logged without stopping the others.
/// </summary>
[Serializable]
public class UIEvent<T> : UIEventBase
{
    private readonly List<Action<T>> listeners = [];

    /// <summary>How many listeners were added at run time.</summary>
    public int ListenerCount => listeners.Count;

    /// <summary>Adds a listener that runs with the value on every invoke after the stored calls.</summary>
    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    /// <summary>Removes the earliest attachment of the listener, if any.</summary>
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    /// <summary>Removes every listener added at run time; stored calls stay.</summary>
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Runs the stored calls and the listeners attached when the call began, in order, with the argument.</summary>
    public void Invoke(T argument) => Run(listeners.ToArray(), hasArgument: true, argument, l => l(argument));
}
