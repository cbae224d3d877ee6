using System.Runtime.InteropServices;

namespace PetHost.Framework.Lua;

/// <summary>
/// Direct entry points into KeraLua's native Lua library for the hot paths of calls between Lua and the host.
/// The ones marked to skip the GC transition never call back into managed code: they read the stack, push
/// a value that needs no allocation, or at most grow the stack (an emergency collection on a failed growth
/// runs no finalisers). Skipping the transition is most of what a call costs beyond Lua itself; the
/// parameters are all blittable (a pointer where Lua writes a flag), so no marshalling stub runs either.
/// </summary>
internal static unsafe class LuaNative
{
    private const string Library = "lua54";

    [DllImport(Library, EntryPoint = "lua_gettop")]
    [SuppressGCTransition]
    [DefaultDllImportSearchPaths(DllImportSearchPath.AssemblyDirectory | DllImportSearchPath.SafeDirectories)]
    public static extern int GetTop(IntPtr state);

    /// <summary>Only for frames without to-be-closed variables (the host creates none), where it calls nothing back.</summary>
    [DllImport(Library, EntryPoint = "lua_settop")]
    [SuppressGCTransition]
    [DefaultDllImportSearchPaths(DllImportSearchPath.AssemblyDirectory | DllImportSearchPath.SafeDirectories)]
    public static extern void SetTop(IntPtr state, int index);

    [DllImport(Library, EntryPoint = "lua_checkstack")]
    [SuppressGCTransition]
    [DefaultDllImportSearchPaths(DllImportSearchPath.AssemblyDirectory | DllImportSearchPath.SafeDirectories)]
    public static extern int CheckStack(IntPtr state, int slots);

    /// <summary>A raw read of a table (the registry): no metamethods, no allocation.</summary>
    [DllImport(Library, EntryPoint = "lua_rawgeti")]
    [SuppressGCTransition]
    [DefaultDllImportSearchPaths(DllImportSearchPath.AssemblyDirectory | DllImportSearchPath.SafeDirectories)]
    public static extern int RawGetInteger(IntPtr state, int index, long key);

    [DllImport(Library, EntryPoint = "lua_pushinteger")]
    [SuppressGCTransition]
    [DefaultDllImportSearchPaths(DllImportSearchPath.AssemblyDirectory | DllImportSearchPath.SafeDirectories)]
    public static extern void PushInteger(IntPtr state, long value);

    [DllImport(Library, EntryPoint = "lua_pushnumber")]
    [SuppressGCTransition]
    [DefaultDllImportSearchPaths(DllImportSearchPath.AssemblyDirectory | DllImportSearchPath.SafeDirectories)]
    public static extern void PushNumber(IntPtr state, double value);

    [DllImport(Library, EntryPoint = "lua_pushboolean")]
    [SuppressGCTransition]
    [DefaultDllImportSearchPaths(DllImportSearchPath.AssemblyDirectory | DllImportSearchPath.SafeDirectories)]
    public static extern void PushBoolean(IntPtr state, int value);

    [DllImport(Library, EntryPoint = "lua_touserdata")]
    [SuppressGCTransition]
    [DefaultDllImportSearchPaths(DllImportSearchPath.AssemblyDirectory | DllImportSearchPath.SafeDirectories)]
    public static extern IntPtr ToUserData(IntPtr state, int index);

    [DllImport(Library, EntryPoint = "lua_rawlen")]
    [SuppressGCTransition]
    [DefaultDllImportSearchPaths(DllImportSearchPath.AssemblyDirectory | DllImportSearchPath.SafeDirectories)]
    public static extern ulong RawLen(IntPtr state, int index);

    [DllImport(Library, EntryPoint = "lua_tointegerx")]
    [SuppressGCTransition]
    [DefaultDllImportSearchPaths(DllImportSearchPath.AssemblyDirectory | DllImportSearchPath.SafeDirectories)]
    public static extern long ToIntegerX(IntPtr state, int index, int* isInteger);

    [DllImport(Library, EntryPoint = "lua_tonumberx")]
    [SuppressGCTransition]
    [DefaultDllImportSearchPaths(DllImportSearchPath.AssemblyDirectory | DllImportSearchPath.SafeDirectories)]
    public static extern double ToNumberX(IntPtr state, int index, int* isNumber);

    /// <summary>Allocates (and may collect, running finalisers), so it keeps the GC transition.</summary>
    [DllImport(Library, EntryPoint = "lua_pushcclosure")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.AssemblyDirectory | DllImportSearchPath.SafeDirectories)]
    public static extern void PushCClosure(IntPtr state, IntPtr function, int upvalues);
}
