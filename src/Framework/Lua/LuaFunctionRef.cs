using PetHost.Engine.Core;

namespace PetHost.Framework.Lua;

/// <summary>
/// A Lua function held by the host. Calls are protected (an error is reported by the runtime and the call
/// returns nothing); after <see cref="Release"/> a call does nothing and logs once. A reference that is
/// dropped unreleased is given back when the garbage collector finds it. Two references to the same
/// Lua function are equal and hash alike, so host code can key dictionaries by them.
/// </summary>
public sealed class LuaFunctionRef : IEquatable<LuaFunctionRef>, IDisposable
{
    private readonly IntPtr identity;
    private bool warned;

    internal LuaFunctionRef(LuaRuntime runtime, int reference, IntPtr identity)
    {
        Runtime = runtime;
        Reference = reference;
        this.identity = identity;
    }

    public bool IsReleased { get; private set; }

    internal LuaRuntime Runtime { get; }

    internal int Reference { get; }

    /// <summary>Gives the function back to Lua. Safe to call twice.</summary>
    public void Release() => Dispose();

    /// <inheritdoc cref="Release"/>
    public void Dispose()
    {
        if (IsReleased)
        {
            return;
        }

        IsReleased = true;
        Runtime.ReleaseReference(Reference);
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// A reference the host dropped without releasing (a listener delegate made from a Lua function, whose
    /// control is gone) goes back to Lua on the main thread's next call into the runtime.
    /// </summary>
    ~LuaFunctionRef()
    {
        if (!IsReleased)
        {
            Runtime.QueueRelease(Reference);
        }
    }

    public void Call()
    {
        if (Begin(mayRest: true, out var l, out var top, out var handler))
        {
            Runtime.FinishNoResults(l, top, handler, 0, "function reference");
        }
    }

    public void Call<T1>(T1 a1)
    {
        if (Begin(mayRest: true, out var l, out var top, out var handler))
        {
            var m = Runtime.Marshal;
            m.PushValue(l, a1);
            Runtime.FinishNoResults(l, top, handler, 1, "function reference");
        }
    }

    public void Call<T1, T2>(T1 a1, T2 a2)
    {
        if (Begin(mayRest: true, out var l, out var top, out var handler))
        {
            var m = Runtime.Marshal;
            m.PushValue(l, a1);
            m.PushValue(l, a2);
            Runtime.FinishNoResults(l, top, handler, 2, "function reference");
        }
    }

    public void Call<T1, T2, T3>(T1 a1, T2 a2, T3 a3)
    {
        if (Begin(mayRest: true, out var l, out var top, out var handler))
        {
            var m = Runtime.Marshal;
            m.PushValue(l, a1);
            m.PushValue(l, a2);
            m.PushValue(l, a3);
            Runtime.FinishNoResults(l, top, handler, 3, "function reference");
        }
    }

    /// <summary>
    /// Calls with exactly the arguments given (an explicit null is a nil argument; a null array is one nil)
    /// and returns the results, or null when released or failed.
    /// </summary>
    public object?[]? Invoke(params object?[]? args)
    {
        if (!Begin(mayRest: false, out var l, out var top, out _))
        {
            return null;
        }

        args ??= [null];
        return Runtime.PushArguments(l, top, args, "function reference")
            ? Runtime.Finish(l, top, args.Length, "function reference")
            : null;
    }

    public bool Equals(LuaFunctionRef? other) =>
        other is not null && other.identity == identity && ReferenceEquals(other.Runtime, Runtime);

    public override bool Equals(object? obj) => Equals(obj as LuaFunctionRef);

    public override int GetHashCode() => identity.GetHashCode();

    public static bool operator ==(LuaFunctionRef? left, LuaFunctionRef? right) =>
        left is null ? right is null : left.Equals(right);

    public static bool operator !=(LuaFunctionRef? left, LuaFunctionRef? right) => !(left == right);

    private bool Begin(bool mayRest, out KeraLua.Lua l, out int top, out int handler)
    {
        if (!IsReleased && Runtime.BeginCall(Reference, mayRest, out l, out top, out handler))
        {
            return true;
        }

        if (!warned)
        {
            warned = true;
            EngineLog.LogWarning(IsReleased
                ? "a released Lua function reference was called; the call is ignored"
                : "a Lua function reference was called after its Lua state closed; the call is ignored");
        }

        l = null!;
        top = handler = 0;
        return false;
    }
}
