using PetHost.Engine.Diagnostics;

namespace PetHost.Engine.UI;

/// <summary>
/// An event list without arguments (a button's click): listeners run in the order added, a listener added
/// twice runs twice, and one that throws is logged without stopping the others.
/// </summary>
public class UIEvent
{
    private readonly List<Action> listeners = [];

    /// <summary>How many listeners are attached.</summary>
    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    /// <summary>Removes the earliest attachment of the listener, if any.</summary>
    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls the listeners attached when the call began, in order.</summary>
    public void Invoke()
    {
        foreach (var listener in listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception exception)
            {
                EngineLog.LogException(exception);
            }
        }
    }
}
