
namespace LuaFramework;

/// <summary>Installs the script-facing resource manager under its manager name and registers it for scripts.</summary>
public static class ResourceManagerScriptTypes
{
    /// <summary>Makes start-up create <see cref="ResourceManager"/> under "ResourceManager" and binds it for scripts.</summary>
    public static void AddTo(AppFacade facade)
    {
        ArgumentNullException.ThrowIfNull(facade);
        facade.UseManager(ManagerName.Resource, typeof(ResourceManager));
        facade.AddScriptTypes([typeof(ResourceManager)]);
    }
}
