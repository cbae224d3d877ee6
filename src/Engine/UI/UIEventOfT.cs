using PetHost.Engine.Diagnostics;

namespace PetHost.Engine.UI;

/// <summary>
/// An event list with one argument (a toggle's new state, a slider's value, an event's data): listeners run
/// in the order added, a listener added twice runs twice, and one that throws is logged without stopping the others.
/// </summary>
public class UIEvent<T>
{
    private readonly List<Action<T>> listeners = [];

    /// <summary>How many listeners are attached.</summary>
    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    /// <summary>Removes the earliest attachment of the listener, if any.</summary>
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls the listeners attached when the call began, in order, with the argument.</summary>
    public void Invoke(T argument)
    {
        foreach (var listener in listeners.ToArray())
        {
            try
            {
                listener(argument);
            }
            catch (Exception exception)
            {
                EngineLog.LogException(exception);
            }
        }
    }
}
