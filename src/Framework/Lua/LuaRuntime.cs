using System.Text;
using KeraLua;
using PetHost.Engine.Core;
using LuaState = KeraLua.Lua;

namespace PetHost.Framework.Lua;

/// <summary>
/// One Lua 5.4 state with the standard libraries, a searcher over <see cref="SearchPaths"/>, the host classes
/// registered in <see cref="Bindings"/> and nothing else of .NET. Every call from the host into Lua is
/// protected: a Lua error is logged with its file, line and traceback, raised on <see cref="ErrorRaised"/>,
/// and the call returns null; the host keeps running. Main thread only.
/// </summary>
/// <remarks>
/// We talk to Lua through KeraLua directly rather than through NLua's translator: the translator hands
/// scripts reflection on every object it touches, and its dispatch costs more than the calls themselves.
/// Host functions never raise Lua errors from managed code (a longjmp across managed frames is undefined
/// behaviour); they return <see cref="NativeHostCall.Failed"/> with the message, and their native entry
/// raises the error instead.
/// </remarks>
public sealed partial class LuaRuntime : IDisposable
{
    internal const string GlueChunkName = "=[host]";

    // While no script runs, the main thread's stack holds just the traceback handler, here: calls from the
    // host's own frame find it in place instead of fetching it and restoring the stack around every call.
    private const int RestingHandler = 1;

    private readonly List<KeraLua.LuaFunction> natives = [];
    private readonly List<HostFunction> hostFunctions = [];
    private readonly System.Collections.Concurrent.ConcurrentQueue<int> droppedReferences = new();
    private readonly bool ownsSource;
    private LuaState? main;
    private IntPtr current;
    private int tracebackRef;
    private int hostCallDepth;
    private LuaErrorEventArgs? pendingError;
    private bool disposed;

    /// <summary>Creates the state. Without a source, scripts are read from folders and zip packages.</summary>
    public LuaRuntime(IScriptSource? scriptSource = null)
    {
        ownsSource = scriptSource == null;
        ScriptSource = scriptSource ?? new ScriptFileSource();
        main = new LuaState(openLibs: true) { Encoding = Encoding.UTF8 };

        // KeraLua's finaliser would close a leaked state on the finaliser thread, running our finalisers
        // through delegates that may already be collected. A leaked state stays open instead.
        GC.SuppressFinalize(main);
        current = main.Handle;
        Objects = new ObjectTable();
        Marshal = new LuaMarshal(this);
        InstallTraceback(main);
        main.RawGetInteger(LuaRegistry.Index, tracebackRef);
        InstallSearcher(main);
        Bindings = new LuaBindings(this);
    }

    /// <summary>Raised for every Lua error caught in a call from the host (the error overlay listens).</summary>
    public event EventHandler<LuaErrorEventArgs>? ErrorRaised;

    /// <summary>Script search paths, tried in order: folders or "jar:file://…!/…" package addresses.</summary>
    public IList<string> SearchPaths { get; } = new List<string>();

    public IScriptSource ScriptSource { get; }

    /// <summary>The host classes that scripts can reach.</summary>
    public LuaBindings Bindings { get; }

    public bool IsOpen => main != null;

    /// <summary>Lua function references handed to the host and not yet released.</summary>
    public int FunctionReferenceCount { get; private set; }

    /// <summary>Host objects currently held by Lua userdata.</summary>
    public int ObjectCount => Objects.Count;

    /// <summary>Memory used by the Lua state, in bytes.</summary>
    public long MemoryBytes => main == null
        ? 0
        : (main.GarbageCollector(LuaGC.Count, 0) * 1024L) + main.GarbageCollector(LuaGC.Countb, 0);

    internal ObjectTable Objects { get; }

    internal LuaMarshal Marshal { get; }

    internal LuaState Main => main ?? throw new ObjectDisposedException(nameof(LuaRuntime));

    /// <summary>The thread running now: a host call made inside a coroutine must push onto that thread.</summary>
    internal LuaState Current => current == Main.Handle ? Main : LuaState.FromIntPtr(current);

    /// <summary>Runs a script file found by name through the search paths ("Logic/Game", "Main.lua").</summary>
    public object?[]? DoFile(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        ReleaseDropped();
        var l = Current;
        var top = l.GetTop();
        l.RawGetInteger(LuaRegistry.Index, tracebackRef);
        var file = ScriptFileName(name);
        var bytes = FindScript(file);
        if (bytes == null)
        {
            l.SetTop(top);
            Report(new LuaErrorEventArgs($"script '{file}' not found in the search paths", string.Empty, file, 0), "DoFile");
            return null;
        }

        if (l.LoadBuffer(bytes, "@" + file) != LuaStatus.OK)
        {
            return Fail(l, top, "DoFile " + file);
        }

        ranFiles.Add(file);
        return Finish(l, top, 0, "DoFile " + file);
    }

    /// <summary>Runs a chunk of Lua source.</summary>
    public object?[]? DoString(string chunk, string chunkName = "chunk")
    {
        ArgumentNullException.ThrowIfNull(chunk);
        ReleaseDropped();
        var l = Current;
        var top = l.GetTop();
        l.RawGetInteger(LuaRegistry.Index, tracebackRef);
        if (l.LoadBuffer(Encoding.UTF8.GetBytes(chunk), "=" + chunkName) != LuaStatus.OK)
        {
            return Fail(l, top, chunkName);
        }

        return Finish(l, top, 0, chunkName);
    }

    /// <summary>
    /// Calls the global function named by a dotted path ("Game.OnInitOK") and returns its results, or null
    /// when it is missing or fails (both logged). A null <paramref name="args"/> is one nil argument.
    /// </summary>
    public object?[]? CallFunction(string dottedName, params object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(dottedName);
        ReleaseDropped();
        var l = Current;
        var top = l.GetTop();
        l.RawGetInteger(LuaRegistry.Index, tracebackRef);
        if (!PushGlobal(l, dottedName) || l.Type(-1) != LuaType.Function)
        {
            l.SetTop(top);
            Report(new LuaErrorEventArgs($"Lua function '{dottedName}' does not exist", string.Empty, null, 0), dottedName);
            return null;
        }

        args ??= [null];
        if (!PushArguments(l, top, args, dottedName))
        {
            return null;
        }

        return Finish(l, top, args.Length, dottedName);
    }

    /// <summary>A reference to the global function at a dotted path, or null when there is none.</summary>
    public LuaFunctionRef? GetFunction(string dottedName)
    {
        ArgumentNullException.ThrowIfNull(dottedName);
        var l = Current;
        var top = l.GetTop();
        try
        {
            return PushGlobal(l, dottedName) && l.Type(-1) == LuaType.Function ? CreateReference(l, -1) : null;
        }
        finally
        {
            l.SetTop(top);
        }
    }

    /// <summary>Runs a full Lua garbage collection.</summary>
    public void Collect()
    {
        ReleaseDropped();
        main?.GarbageCollector(LuaGC.Collect, 0);
    }

    /// <summary>Ends the state. Held references stay counted until released; calling them does nothing.</summary>
    public void Close()
    {
        if (main == null)
        {
            return;
        }

        var state = main;
        main = null;
        current = IntPtr.Zero;
        state.Close();
        Objects.Clear();

        // After the close: finalisers run by it may still call host functions.
        foreach (var function in hostFunctions)
        {
            function.Remove();
        }

        hostFunctions.Clear();
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        Close();
        if (ownsSource && ScriptSource is IDisposable disposable)
        {
            disposable.Dispose();
        }
    }

    /// <summary>Turns a host body into a Lua function and pushes it: exceptions become Lua errors, never a crash.</summary>
    internal void PushHostFunction(LuaState l, Func<LuaState, int> body)
    {
        var slot = Register(body);
        var entry = NativeHostCall.EntryFor(slot);
        if (entry != IntPtr.Zero)
        {
            LuaNative.PushCClosure(l.Handle, entry, 0);
            return;
        }

        l.PushLightUserData(slot);
        LuaNative.PushCClosure(l.Handle, NativeHostCall.Call, 1);
    }

    /// <summary>
    /// Pops a methods table and pushes an __index function: methods come from the table without leaving
    /// native code, anything else goes to <paramref name="getter"/> with (object, key).
    /// </summary>
    internal void PushIndexer(LuaState l, Func<LuaState, int> getter)
    {
        l.PushLightUserData(Register(getter));
        LuaNative.PushCClosure(l.Handle, NativeHostCall.Index, 2);
    }

    /// <summary>
    /// Runs a host body called from Lua on <paramref name="state"/>: any exception becomes the message of a
    /// Lua error at the calling script line, raised by the native entry after this returns.
    /// </summary>
    internal int RunHostBody(IntPtr state, Func<LuaState, int> body)
    {
        var previous = current;
        current = state;
        hostCallDepth++;
        var l = main != null && state == main.Handle ? main : LuaState.FromIntPtr(state);
        try
        {
            return body(l);
        }
        // every host failure becomes a Lua error the script can catch
        catch (Exception e)
        {
            return Failure(l, e is LuaBindingException ? e.Message : $"{e.GetType().Name}: {e.Message}");
        }
        finally
        {
            current = previous;
            hostCallDepth--;
        }
    }

    /// <summary>A host closure whose upvalue a script replaced (through the debug library) reaches no body.</summary>
    internal static int FailForeign(IntPtr state) =>
        Failure(LuaState.FromIntPtr(state), "this host function's upvalue was replaced; it can no longer be called");

    private static int Failure(LuaState l, string message)
    {
        // The body's values are of no use any more; dropping them leaves room for the message.
        l.SetTop(0);
        l.Where(1);
        l.PushString(message);
        l.Concat(2);
        return NativeHostCall.Failed;
    }

    /// <summary>A raw C function that never fails into Lua (the traceback handler, __gc), kept alive with the state.</summary>
    internal KeraLua.LuaFunction Pin(KeraLua.LuaFunction function)
    {
        natives.Add(function);
        return function;
    }

    internal LuaFunctionRef CreateReference(LuaState l, int index)
    {
        var identity = l.ToPointer(index);
        l.PushCopy(index);
        var reference = l.Ref(LuaRegistry.Index);
        FunctionReferenceCount++;
        return new LuaFunctionRef(this, reference, identity);
    }

    internal void ReleaseReference(int reference)
    {
        FunctionReferenceCount--;
        main?.Unref(LuaRegistry.Index, reference);
    }

    /// <summary>Called from a finaliser thread: the release happens on the main thread later.</summary>
    internal void QueueRelease(int reference) => droppedReferences.Enqueue(reference);

    private void ReleaseDropped()
    {
        while (droppedReferences.TryDequeue(out var reference))
        {
            ReleaseReference(reference);
        }
    }

    /// <summary>Pushes call arguments after making room for them; on failure restores the stack and reports.</summary>
    internal bool PushArguments(LuaState l, int top, object?[] args, string context)
    {
        try
        {
            LuaMarshal.EnsureStack(l, args.Length + 1);
            foreach (var arg in args)
            {
                Marshal.PushObject(l, arg);
            }

            return true;
        }
        catch (LuaBindingException e)
        {
            l.SetTop(top);
            Report(new LuaErrorEventArgs(e.Message, string.Empty, null, 0), context);
            return false;
        }
    }

    /// <summary>
    /// Readies a call of the referenced function: pushes it, with the traceback handler unless the resting one
    /// can serve (<paramref name="mayRest"/>: the caller wants no results). <paramref name="top"/> is where the
    /// stack goes back to, <paramref name="handler"/> the handler's index. False when the state is closed.
    /// </summary>
    internal bool BeginCall(int reference, bool mayRest, out LuaState l, out int top, out int handler)
    {
        if (main == null)
        {
            l = null!;
            top = handler = 0;
            return false;
        }

        l = Current;
        var state = l.Handle;
        top = LuaNative.GetTop(state);
        if (mayRest && top == RestingHandler && hostCallDepth == 0 && state == main.Handle)
        {
            // Lua keeps room for a few values above the resting stack: the function and three arguments fit.
            handler = RestingHandler;
            _ = LuaNative.RawGetInteger(state, (int)LuaRegistry.Index, reference);
            return true;
        }

        LuaMarshal.EnsureStack(l, 5); // handler, function and the typed calls' three arguments
        _ = LuaNative.RawGetInteger(state, (int)LuaRegistry.Index, tracebackRef);
        _ = LuaNative.RawGetInteger(state, (int)LuaRegistry.Index, reference);
        handler = top + 1;
        return true;
    }

    /// <summary>Finishes a call begun with the handler at top + 1: runs it and returns the results, or null on error.</summary>
    internal object?[]? Finish(LuaState l, int top, int argumentCount, string context)
    {
        var status = l.PCall(argumentCount, -1, top + 1);
        if (status != LuaStatus.OK)
        {
            return Fail(l, top, context);
        }

        var count = l.GetTop() - top - 1;
        var results = count == 0 ? [] : new object?[count];
        try
        {
            for (var i = 0; i < count; i++)
            {
                results[i] = Marshal.ReadObject(l, top + 2 + i);
            }
        }
        catch (LuaBindingException e)
        {
            l.SetTop(top);
            Report(new LuaErrorEventArgs(e.Message, string.Empty, null, 0), context);
            return null;
        }

        l.SetTop(top);
        return results;
    }

    /// <summary>Like <see cref="Finish"/> for callers that want no results (no allocation).</summary>
    internal bool FinishNoResults(LuaState l, int top, int handler, int argumentCount, string context)
    {
        if (l.PCall(argumentCount, 0, handler) != LuaStatus.OK)
        {
            Fail(l, top, context);
            return false;
        }

        // The call left the stack as it found it, but for a handler pushed for it.
        if (handler > top)
        {
            LuaNative.SetTop(l.Handle, top);
        }

        return true;
    }

    internal static string ScriptFileName(string name)
    {
        var file = name.Replace('\\', '/');
        if (file.EndsWith(".lua", StringComparison.OrdinalIgnoreCase))
        {
            return file;
        }

        return (file.Contains('/', StringComparison.Ordinal) ? file : file.Replace('.', '/')) + ".lua";
    }

    private object?[]? Fail(LuaState l, int top, string context)
    {
        var error = pendingError ?? new LuaErrorEventArgs(DescribeError(l, -1), string.Empty, null, 0);
        pendingError = null;
        l.SetTop(top);
        Report(error, context);
        return null;
    }

    private void Report(LuaErrorEventArgs error, string context)
    {
        var where = error.File == null ? string.Empty : $" ({error.File}:{error.Line})";
        var traceback = error.Traceback.Length == 0 ? string.Empty : "\n" + error.Traceback;
        EngineLog.LogError($"Lua error{where} in {context}: {error.Message}{traceback}");
        try
        {
            ErrorRaised?.Invoke(this, error);
        }
        // a broken overlay must not take the script call down with it
        catch (Exception e)
        {
            EngineLog.LogException(e);
        }
    }

    private byte[]? FindScript(string file)
    {
        foreach (var path in SearchPaths)
        {
            var bytes = ScriptSource.TryRead(path, file);
            if (bytes != null)
            {
                return bytes;
            }
        }

        return null;
    }

    private static bool PushGlobal(LuaState l, string dottedName)
    {
        l.PushGlobalTable();
        foreach (var part in dottedName.Split('.'))
        {
            if (l.Type(-1) != LuaType.Table)
            {
                return false;
            }

            // Raw reads: a metamethod error here would escape every protected call.
            l.PushString(part);
            l.RawGet(-2);
            l.Remove(-2);
        }

        return true;
    }

    private static string DescribeError(LuaState l, int index) => l.Type(index) switch
    {
        LuaType.String or LuaType.Number => l.ToString(index, false),
        var type => $"(error object is a {l.TypeName(type)} value)",
    };

    private int Traceback(IntPtr state)
    {
        var l = state == Main.Handle ? Main : LuaState.FromIntPtr(state);
        var message = DescribeError(l, 1);
        string? file = null;
        var line = 0;
        var ar = new LuaDebug();
        for (var level = 1; l.GetStack(level, ref ar) != 0; level++)
        {
            l.GetInfo("Sl", ref ar);
            if (ar.CurrentLine > 0 && ar.ShortSource != "[host]")
            {
                file = ar.ShortSource;
                line = ar.CurrentLine;
                break;
            }
        }

        l.Traceback(l, null, 1);
        var traceback = l.ToString(-1, false);
        pendingError = new LuaErrorEventArgs(message, traceback, file, line);
        l.PushString(message);
        return 1;
    }

    private void InstallTraceback(LuaState l)
    {
        l.PushCFunction(Pin(Traceback));
        tracebackRef = l.Ref(LuaRegistry.Index);
    }

    private int Register(Func<LuaState, int> body)
    {
        var function = HostFunction.Add(this, body);
        hostFunctions.Add(function);
        return function.Slot;
    }

    private void InstallSearcher(LuaState l)
    {
        // Scripts resolve through the search paths only: no package.path files and no native modules,
        // and package.loadlib goes, since a native library would step around the bindings entirely.
        l.GetGlobal("package");
        l.PushNil();
        l.SetField(-2, "loadlib");
        l.GetField(-1, "searchers");
        l.NewTable();
        l.RawGetInteger(-2, 1);
        l.RawSetInteger(-2, 1);
        PushHostFunction(l, Search);
        l.RawSetInteger(-2, 2);
        l.SetField(-3, "searchers");
        l.Pop(2);
    }

    private int Search(LuaState l)
    {
        var name = l.ToString(1, false) ?? string.Empty;
        var file = ScriptFileName(name);
        var bytes = FindScript(file);
        if (bytes == null)
        {
            l.PushString($"\n\tno script '{file}' in the search paths");
            return 1;
        }

        if (l.LoadBuffer(bytes, "@" + file) != LuaStatus.OK)
        {
            throw new LuaBindingException($"error loading module '{name}': {l.ToString(-1, false)}");
        }

        l.PushString(file);
        return 2;
    }
}
