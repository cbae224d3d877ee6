using System.Runtime.InteropServices;

namespace PetHost.Framework.Lua;

/// <summary>
/// Direct entry points into KeraLua's native Lua library for the argument reads on the hot path of every
/// host call. These functions only read the stack: they never allocate, raise or call back, which is what
/// makes skipping the GC transition safe.
/// </summary>
internal static class LuaNative
{
    private const string Library = "lua54";

    [DllImport(Library, EntryPoint = "lua_gettop")]
    [SuppressGCTransition]
    [DefaultDllImportSearchPaths(DllImportSearchPath.AssemblyDirectory | DllImportSearchPath.SafeDirectories)]
    public static extern int GetTop(IntPtr state);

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
    public static extern long ToIntegerX(IntPtr state, int index, out int isInteger);

    [DllImport(Library, EntryPoint = "lua_tonumberx")]
    [SuppressGCTransition]
    [DefaultDllImportSearchPaths(DllImportSearchPath.AssemblyDirectory | DllImportSearchPath.SafeDirectories)]
    public static extern double ToNumberX(IntPtr state, int index, out int isNumber);
}
