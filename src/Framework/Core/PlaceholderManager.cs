namespace LuaFramework;

/// <summary>
/// Stands under a manager name whose real component a later layer installs with
/// <see cref="AppFacade.UseManager"/>; it does nothing, so start-up order and lookups already hold.
/// </summary>
public sealed class PlaceholderManager : Manager
{
    /// <summary>The name it stands under.</summary>
    public string ManagerName { get; internal set; } = string.Empty;
}
