using PetHost.Engine.Core;

namespace PetHost.Engine.EventSystems;

/// <summary>
/// What the event lists share: the calls a scene or template stored (run first, in their order) and the
/// order-keeping invocation. A copy of an object gets the stored calls, not the listeners added at run time.
/// </summary>
[Serializable]
public abstract class UIEventBase
{
    [PersistentField]
    private List<PersistentCall> persistentCalls = [];

    /// <summary>The stored calls, in the order they run.</summary>
    public IReadOnlyList<PersistentCall> PersistentCalls => persistentCalls;

    /// <summary>Stores a call of a public method by name (as a scene does).</summary>
    public void AddPersistentCall(EngineObject target, string methodName)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        persistentCalls.Add(new PersistentCall { Target = target, MethodName = methodName });
    }

    /// <summary>Runs the stored calls, then the given listeners; one that throws is logged and the rest still run.</summary>
    private protected void Run<TListener>(TListener[] listeners, bool hasArgument, object? argument, Action<TListener> call)
    {
        foreach (var stored in persistentCalls.ToArray())
        {
            Guard(() => stored.Invoke(hasArgument, argument));
        }

        foreach (var listener in listeners)
        {
            Guard(() => call(listener));
        }
    }

    private static void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (System.Reflection.TargetInvocationException exception) when (exception.InnerException is not null)
        {
            EngineLog.LogException(exception.InnerException);
        }
        catch (Exception exception)
        {
            EngineLog.LogException(exception);
        }
    }
}
