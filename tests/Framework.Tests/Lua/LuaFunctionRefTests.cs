/*
 * Exercises function references held by the host: how arguments and results convert, how
 * references compare, and when they are given back. The constructor defines a Lua table of probe
 * functions, and the Function helper fetches one as a LuaFunctionRef. Such a reference has to be
 * released, so most tests hold it in a using declaration, while the lifetime tests release it by
 * hand or leave it to the collector. Those tests compare FunctionReferenceCount with a value taken
 * at their start.
 */
using PetHost.Engine.Core;
using PetHost.Framework.Lua;
using PetHost.Framework.Tests.Lua.Fixtures;

namespace PetHost.Framework.Tests.Lua;

[Collection(EngineLogCollection.Name)]
public sealed class LuaFunctionRefTests : IDisposable
{
    private readonly LuaTestRuntime lua = new();

    /// <summary>
    /// Count relies on select('#', ...), which includes nil arguments, even trailing ones. Depth
    /// follows the first element down until it meets something that is not a table. Kinds writes
    /// userdata as ud: plus its Id, a table as t plus its length, and anything else through
    /// tostring.
    /// </summary>
    public LuaFunctionRefTests() => lua.Run("""
        Probe = {}
        function Probe.Count(...) return select('#', ...) end
        function Probe.Echo(...) return ... end
        function Probe.Depth(t) local d = 0 while type(t) == 'table' do d, t = d + 1, t[1] end return d end
        function Probe.Kinds(...)
          local out = {}
          for i = 1, select('#', ...) do
            local v = select(i, ...)
            out[#out + 1] = type(v) == 'userdata' and ('ud:' .. v.Id) or type(v) == 'table' and ('t' .. #v) or tostring(v)
          end
          return table.concat(out, ',')
        end
        """);

    public void Dispose() => lua.Dispose();

    [Fact]
    public void An_explicit_nil_argument_is_not_a_missing_one()
    {
        using var count = Function("Probe.Count");
        Assert.Equal(3L, count.Invoke(2, 5, null)![0]);
        Assert.Equal(2L, count.Invoke(2, 5)![0]);
        // A bare null has to arrive as one nil argument, not as an empty argument list, which is
        // the case checked next.
        Assert.Equal(1L, count.Invoke(null)![0]);
        Assert.Equal(0L, count.Invoke()![0]);
        Assert.Equal(3L, lua.Runtime.CallFunction("Probe.Count", 2, 5, null)![0]);
    }

    [Fact]
    public void Calls_carry_numbers_texts_booleans_host_objects_and_arrays()
    {
        using var kinds = Function("Probe.Kinds");
        // Plain values print as themselves, Sample(8) gives ud:8, and the arrays of two and three
        // elements arrive as tables, giving t2 and t3.
        var result = kinds.Invoke(1, 2.5, "txt", true, new Sample(8), new[] { new Sample(1), new Sample(2) }, new[] { 1, 2, 3 });
        Assert.Equal("1,2.5,txt,true,ud:8,t2,t3", result![0]);
    }

    [Fact]
    public void Results_come_back_with_their_host_kinds()
    {
        var sample = new Sample(3);
        var results = lua.Runtime.CallFunction("Probe.Echo", 4, 1.5, "x", false, sample, null);
        // The int 4 returns as the long 4L, because Lua integers are 64-bit here. The trailing
        // null keeps its place, so six arguments give six results.
        Assert.Equal(new object?[] { 4L, 1.5, "x", false, sample, null }, results);
    }

    [Fact]
    public void Tables_come_back_as_snapshots_and_host_collections_go_in_as_tables()
    {
        var results = lua.Runtime.CallFunction("Probe.Echo", new Dictionary<string, int> { ["w"] = 3 }, new List<string> { "a", "b" })!;
        // A table with text keys returns as a dictionary, while a sequence such as the list below
        // returns as an object array.
        Assert.Equal(new Dictionary<object, object?> { ["w"] = 3L }, results[0]);
        Assert.Equal(new object?[] { "a", "b" }, results[1]);

        var nested = (Dictionary<object, object?>)lua.RunOne("return { size = { 1, 2 }, name = 'cat', [10] = true }")!;
        Assert.Equal(new object?[] { 1L, 2L }, nested["size"]);
        // The integer key comes back boxed as a long, so the lookup needs 10L; a boxed int 10
        // would not equal it.
        Assert.Equal(("cat", true), (nested["name"], nested[10L]));
        // An empty table could be either shape, and it is returned as an empty array.
        Assert.Equal(Array.Empty<object?>(), lua.RunOne("return {}"));

        // A table that contains itself has no finite snapshot, so the chunk yields null and one
        // reported error instead of endless recursion.
        Assert.Null(lua.Runtime.DoString("local t = {} t.self = t return t"));
        Assert.Contains("cannot pass to the host", Assert.Single(lua.Errors).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Many_arguments_and_deep_collections_get_stack_room()
    {
        using var count = Function("Probe.Count");
        // Casting to object makes the 200 numbers separate arguments; an int array would travel as
        // one table. Lua guarantees a host function only 20 free stack slots, so a call this wide
        // needs extra room.
        Assert.Equal(200L, count.Invoke(Enumerable.Range(0, 200).Cast<object?>().ToArray())![0]);
        object? nested = "leaf";
        for (var i = 0; i < 30; i++)
        {
            // The previous value goes in first, where Depth looks for it through t[1]. Thirty
            // wraps around the text leaf therefore give a depth of 30.
            nested = new List<object?> { nested, i };
        }

        Assert.Equal(30L, lua.Runtime.CallFunction("Probe.Depth", nested)![0]);
        Assert.Empty(lua.Errors);
    }

    [Fact]
    public void Typed_calls_reach_the_function()
    {
        // Parameters that were not passed read as nil, so Call(1) records 1nilnil. A null string
        // is recorded as nil too.
        lua.Run("Seen = {} function Probe.Record(a, b, c) Seen[#Seen + 1] = tostring(a) .. tostring(b) .. tostring(c) end");
        using var record = Function("Probe.Record");
        record.Call();
        record.Call(1);
        record.Call(1.5f, "b");
        record.Call(true, new Sample(2).Id, (string?)null);
        Assert.Equal("nilnilnil 1nilnil 1.5bnil true2nil", lua.RunOne("return table.concat(Seen, ' ')"));
    }

    [Fact]
    public void References_to_the_same_function_are_equal_and_hash_alike()
    {
        lua.Run("function Probe.Other() end");
        using var a = Function("Probe.Echo");
        using var b = Function("Probe.Echo");
        using var other = Function("Probe.Other");
        Assert.Equal(a, b);
        Assert.True(a == b);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.NotEqual(a, other);
        // The dictionary lookup needs equal hash codes as well as equality, so finding b under the
        // key a checks both together.
        var byFunction = new Dictionary<LuaFunctionRef, int> { [a] = 1 };
        Assert.True(byFunction.ContainsKey(b));

        var fromScript = (LuaFunctionRef)lua.RunOne("return Probe.Echo")!;
        Assert.Equal(a, fromScript);
        // This reference came out of a script result and has no using declaration, so it is
        // released by hand.
        fromScript.Release();
    }

    [Fact]
    public void A_released_reference_does_nothing_and_logs_once()
    {
        lua.Run("Calls = 0 function Probe.Bump() Calls = Calls + 1 end");
        var bump = Function("Probe.Bump");
        bump.Call();
        bump.Release();
        // A second release must be harmless. The three calls that follow then share a single
        // warning, and Calls stays at 1 from the one call made before the release.
        bump.Release();
        var warnings = ConsoleCapture.Collect((channel, message) => channel == LogChannel.Warning && message.Contains("released Lua function", StringComparison.Ordinal), () =>
        {
            bump.Call();
            bump.Call(1);
            Assert.Null(bump.Invoke());
        });

        Assert.Single(warnings);
        Assert.Equal(1L, lua.RunOne("return Calls"));
    }

    [Fact]
    public void Nothing_is_left_held_after_teardown()
    {
        var before = lua.Runtime.FunctionReferenceCount;
        // Each pass of the loop creates its own closure over i, so five separate references are
        // held. With 10 passed in, the fifth sets Last to 10 + 5 = 15.
        lua.Run("""
            Holder = Fixtures.Sample(1).Holder
            for i = 1, 5 do Holder:Keep(function(v) Last = v + i end) end
            Holder:CallAll(10)
            """);
        Assert.Equal(15L, lua.RunOne("return Last"));
        Assert.Equal(before + 5, lua.Runtime.FunctionReferenceCount);
        // The global is cleared as well, because a Holder still reachable from Lua would survive
        // both collections and keep ObjectCount above zero.
        lua.Run("Holder:ReleaseAll() Holder = nil");
        Assert.Equal(before, lua.Runtime.FunctionReferenceCount);
        lua.Runtime.Collect();
        lua.Runtime.Collect();
        Assert.Equal(0, lua.Runtime.ObjectCount);
    }

    [Fact]
    public void References_the_host_dropped_go_back_after_collection()
    {
        var before = lua.Runtime.FunctionReferenceCount;
        lua.Run("do local s = Fixtures.Sample(1) for i = 1, 3 do s:AddListener(function() end) end end");
        Assert.Equal(before + 3, lua.Runtime.FunctionReferenceCount);
        // Two collectors are involved. Lua must first let go of the Sample, then .NET can finalize
        // the references it held, and a second Lua collection follows. The sequence is tried up to
        // three times and stops once the count is back at its starting value.
        for (var i = 0; i < 3 && lua.Runtime.FunctionReferenceCount > before; i++)
        {
            lua.Runtime.Collect();
            GC.Collect();
            GC.WaitForPendingFinalizers();
            lua.Runtime.Collect();
        }

        Assert.Equal(before, lua.Runtime.FunctionReferenceCount);
    }

    [Fact]
    public void Calls_after_the_state_closed_do_nothing()
    {
        var echo = Function("Probe.Echo");
        // Close and Dispose differ here: after Close an old reference returns null and can still
        // be released, while after Dispose a call on the runtime throws ObjectDisposedException.
        lua.Runtime.Close();
        Assert.Null(echo.Invoke(1));
        echo.Release();
        Assert.Equal(0, lua.Runtime.FunctionReferenceCount);
        lua.Runtime.Dispose();
        Assert.Throws<ObjectDisposedException>(() => lua.Runtime.CallFunction("Probe.Echo"));
    }

    /// <summary>
    /// A missing function stops the test with its name in the exception, rather than with a null
    /// reference later.
    /// </summary>
    private LuaFunctionRef Function(string name) => lua.Runtime.GetFunction(name) ?? throw new InvalidOperationException(name);
}
