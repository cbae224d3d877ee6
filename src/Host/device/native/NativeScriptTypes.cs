namespace LuaFramework;

/// <summary>Makes the device services reachable from scripts: the device data, the group join, repair, the store link and network time.</summary>
public static class NativeScriptTypes
{
    public static IReadOnlyList<Type> Types { get; } =
    [
        typeof(DevInfo), typeof(DevInfo.NetWorkType), typeof(DevicesInfoUtil), typeof(JoQQGroup), typeof(RepairClientManager),
        typeof(StoreRuning), typeof(NetWorkTime), typeof(XunFeiTestManeger), typeof(NativeJavaClasses),
    ];

    /// <summary>Adds the types to what the facade's Lua manager binds (once).</summary>
    public static void AddTo(AppFacade facade)
    {
        ArgumentNullException.ThrowIfNull(facade);
        facade.AddScriptTypes(Types);
    }
}
