using LuaState = KeraLua.Lua;

namespace PetHost.Framework.Lua;

/// <summary>
/// One host body Lua can call. Its native closure carries only a number, the body's slot in a table shared by
/// every runtime of the process: scripts can rewrite a closure's upvalue through the debug library, and a
/// number is checked against the table where a pointer could not be checked at all.
/// </summary>
internal sealed class HostFunction
{
    private static readonly Lock Gate = new();
    private static readonly Stack<int> FreeSlots = new();
    private static HostFunction?[] slots = new HostFunction?[1024];
    private static int nextSlot = 1; // 0 is what Lua reads from an upvalue that is no light userdata

    private readonly LuaRuntime runtime;
    private readonly Func<LuaState, int> body;

    private HostFunction(LuaRuntime runtime, Func<LuaState, int> body, int slot)
    {
        this.runtime = runtime;
        this.body = body;
        Slot = slot;
    }

    public int Slot { get; }

    public static HostFunction Add(LuaRuntime runtime, Func<LuaState, int> body)
    {
        lock (Gate)
        {
            var slot = FreeSlots.Count > 0 ? FreeSlots.Pop() : nextSlot++;
            if (slot >= slots.Length)
            {
                var grown = new HostFunction?[slots.Length * 2];
                slots.CopyTo(grown, 0);
                slots = grown;
            }

            return slots[slot] = new HostFunction(runtime, body, slot);
        }
    }

    /// <summary>Gives the slot back once the runtime's state is closed and nothing can call the body.</summary>
    public void Remove()
    {
        lock (Gate)
        {
            slots[Slot] = null;
            FreeSlots.Push(Slot);
        }
    }

    /// <summary>Runs the body in slot <paramref name="slot"/>, or fails into Lua when there is none.</summary>
    public static int Invoke(IntPtr state, IntPtr slot)
    {
        var table = slots;
        var index = (nuint)slot;
        return index < (nuint)table.Length && table[index] is { } function
            ? function.runtime.RunHostBody(state, function.body)
            : LuaRuntime.FailForeign(state);
    }
}
