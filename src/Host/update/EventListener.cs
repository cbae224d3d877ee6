namespace BundleSolutionSDK;

/// <summary>
/// Receives every event of an <see cref="UpdateManager"/>, synchronously from its routines. The call may
/// change the manager's control flag or verification mode, or start its next routine.
/// </summary>
public interface EventListener
{
    void OnEvent(EventId id);
}
