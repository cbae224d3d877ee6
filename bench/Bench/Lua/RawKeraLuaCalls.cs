using KeraLua;
using LuaState = KeraLua.Lua;

namespace PetHost.Bench.Lua;

/// <summary>
/// The floor a binding is measured against: a hand-written KeraLua binding of the same `target:Add(i)` (a
/// userdata whose metatable's __index holds one C function) and a host call into `Sink` through a registry
/// reference and a bare pcall.
/// </summary>
internal sealed class RawKeraLuaCalls : IDisposable
{
    private readonly LuaState state = new();

    // Kept in a field: Lua holds only the native thunk, the delegate must outlive every call.
    private readonly LuaFunction add;
    private readonly int sinkReference;

    public RawKeraLuaCalls(string script)
    {
        add = Add;
        state.OpenLibs();
        state.NewUserData(IntPtr.Size);
        state.NewMetaTable("BenchTarget");
        state.NewTable();
        state.PushCFunction(add);
        state.SetField(-2, "Add");
        state.SetField(-2, "__index");
        state.SetMetaTable(-2);
        state.SetGlobal("target");
        Check(state.DoString(script));
        state.GetGlobal("Sink");
        sinkReference = state.Ref(LuaRegistry.Index);
    }

    public long Total { get; private set; }

    public void CallHost(int calls)
    {
        state.GetGlobal("CallHost");
        state.PushInteger(calls);
        Check(state.PCall(1, 0, 0) != LuaStatus.OK);
    }

    public void CallSink(int value)
    {
        state.RawGetInteger(LuaRegistry.Index, sinkReference);
        state.PushInteger(value);
        Check(state.PCall(1, 0, 0) != LuaStatus.OK);
    }

    public void Dispose() => state.Dispose();

    private int Add(IntPtr native)
    {
        Total += LuaState.FromIntPtr(native).ToInteger(2);
        return 0;
    }

    private void Check(bool failed)
    {
        if (failed)
        {
            throw new InvalidOperationException(state.ToString(-1));
        }
    }
}
