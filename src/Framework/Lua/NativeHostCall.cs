using System.Runtime.InteropServices;

namespace PetHost.Framework.Lua;

/// <summary>
/// The native entries Lua calls for host functions (Lua/Native/host_call.c). A Lua error is a longjmp, which
/// must never cross managed frames: a host body that fails returns <see cref="Failed"/> with the message on
/// the stack, and the native entry raises the error once the managed frames are gone. That keeps Lua-side
/// glue off the call path: a method call is one table lookup and one C call, as in a hand-written binding.
/// </summary>
internal static unsafe class NativeHostCall
{
    /// <summary>What a host body returns when the error message is on top of the stack, to be raised.</summary>
    public const int Failed = -1;

    private const string Library = "pethost_lua";

    static NativeHostCall()
    {
        IntPtr own;
        try
        {
            own = NativeLibrary.Load(Library, typeof(NativeHostCall).Assembly, DllImportSearchPath.AssemblyDirectory);
        }
        catch (DllNotFoundException e)
        {
            throw new InvalidOperationException(
                "the native library pethost_lua is missing beside the assemblies: build the solution where a C compiler (cc) is installed", e);
        }

        var lua = NativeLibrary.Load("lua54", typeof(KeraLua.Lua).Assembly, null);
        Call = NativeLibrary.GetExport(own, "pethost_lua_call");
        entry = (delegate* unmanaged<int, IntPtr>)NativeLibrary.GetExport(own, "pethost_lua_entry");
        Index = NativeLibrary.GetExport(own, "pethost_lua_index");
        var init = (delegate* unmanaged<delegate* unmanaged<IntPtr, IntPtr, int>, IntPtr, IntPtr, IntPtr, IntPtr, IntPtr, IntPtr, int, void>)
            NativeLibrary.GetExport(own, "pethost_lua_init");
        init(&Dispatch, NativeLibrary.GetExport(lua, "lua_error"), NativeLibrary.GetExport(lua, "lua_touserdata"),
            NativeLibrary.GetExport(lua, "lua_pushvalue"), NativeLibrary.GetExport(lua, "lua_rawget"),
            NativeLibrary.GetExport(lua, "lua_settop"), NativeLibrary.GetExport(lua, "lua_type"), (int)KeraLua.LuaRegistry.Index);
    }

    private static readonly delegate* unmanaged<int, IntPtr> entry;

    /// <summary>The C function of a host function closure: upvalue 1 is its <see cref="HostFunction"/> slot.</summary>
    public static IntPtr Call { get; }

    /// <summary>
    /// The C function of an instance __index closure: upvalue 1 is the methods table (looked up natively),
    /// upvalue 2 the <see cref="HostFunction"/> slot of the getter for every other name.
    /// </summary>
    public static IntPtr Index { get; }

    /// <summary>
    /// The C function that calls <see cref="HostFunction"/> slot <paramref name="slot"/> with no upvalue, or zero
    /// past the library's fixed entries (those take <see cref="Call"/> with the slot in an upvalue).
    /// </summary>
    public static IntPtr EntryFor(int slot) => entry(slot);

    [UnmanagedCallersOnly]
    private static int Dispatch(IntPtr state, IntPtr slot) => HostFunction.Invoke(state, slot);
}
