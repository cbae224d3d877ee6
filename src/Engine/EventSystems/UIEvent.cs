namespace PetHost.Engine.EventSystems;

/// <summary>
/// An event list without arguments (a button's click): stored calls first, then the listeners in the order
/// added; a listener added twice runs twice, and one that throws is logged without stopping the others.
/// </summary>
[Serializable]
public class UIEvent : UIEventBase
{
    private readonly List<Action> listeners = [];

    /// <summary>How many listeners were added at run time.</summary>
    public int ListenerCount => listeners.Count;

    /// <summary>Adds a listener that runs on every invoke after the stored calls.</summary>
    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    /// <summary>Removes the earliest attachment of the listener, if any.</summary>
    public void RemoveListener(Action listener) => listeners.Remove(listener);

    /// <summary>Removes every listener added at run time; stored calls stay.</summary>
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Runs the stored calls and the listeners attached when the call began, in order.</summary>
    public void Invoke() => Run(listeners.ToArray(), hasArgument: false, argument: null, static l => l());
}
