/*
 * Runs small Lua chunks against the fixture types to pin down how the binding converts arguments,
 * results, members, callbacks and errors. Each test case gets a LuaTestRuntime of its own, because
 * xUnit constructs the class anew for every case and disposes it afterwards. Results come back
 * with Lua integers as long, floats as double and nil as null. The failure tests wrap a statement
 * in pcall so that the error becomes a result, while an error inside a callback run by the host is
 * collected in the runtime's Errors.
 */
using PetHost.Framework.Tests.Lua.Fixtures;

namespace PetHost.Framework.Tests.Lua;

public sealed class LuaBindingTests : IDisposable
{
    private readonly LuaTestRuntime lua = new();

    public void Dispose() => lua.Dispose();

    /// <summary>
    /// The rows probe the conversions: 7.0 fits an int parameter, 42 becomes text for a string
    /// parameter, and an object parameter receives 12 as Int64 but 0.5 as Double. An empty table
    /// becomes an empty array, which leaves the last slot blank, while nil becomes null and prints
    /// "nil".
    /// </summary>
    [Theory]
    [InlineData("return Fixtures.Sample.Describe(7, 2.5, 'txt', true, 'o', Fixtures.Sample(9), {1, 2, 3})", "7|2.5|txt|True|String:o|9|1,2,3")]
    [InlineData("return Fixtures.Sample.Describe(7.0, 3, 42, false, 12, nil, nil)", "7|3|42|False|Int64:12|nil|nil")]
    [InlineData("return Fixtures.Sample.Describe(1, 1, nil, nil, 0.5, nil, {})", "1|1|nil|False|Double:0.5|nil|")]
    public void Host_methods_receive_each_argument_kind(string chunk, string expected) =>
        Assert.Equal(expected, lua.RunOne(chunk));

    /// <summary>
    /// The third argument picks the overload: an enumeration value or a plain number goes to the
    /// Channel one, a string to the text one. The number 2 is read as Channel.Effect, and an
    /// omitted priority takes the C# default of 5.
    /// </summary>
    [Theory]
    [InlineData("return s:LoadAsset(1, 'a')", "2:1:a")]
    [InlineData("return s:LoadAsset(1, 'a', Fixtures.Channel.Effect)", "4:1:a:Effect:5")]
    [InlineData("return s:LoadAsset(1, 'a', 2, 9)", "4:1:a:Effect:9")]
    [InlineData("return s:LoadAsset(1, 'a', 'text')", "3s:1:a:text")]
    public void Overloads_with_omitted_trailing_arguments_resolve(string call, string expected) =>
        Assert.Equal(expected, lua.RunOne("local s = Fixtures.Sample(1) " + call));

    /// <summary>
    /// The return value comes first, then the out values in declaration order: "abc" gives true,
    /// its length 3 and "ABC". The script passes nothing for the out parameters.
    /// </summary>
    [Fact]
    public void Out_parameters_come_back_as_extra_results() =>
        Assert.Equal(new object?[] { true, 3L, "ABC" }, lua.Run("return Fixtures.Sample():TryGet('abc')"));

    /// <summary>
    /// A nil in the middle keeps its place and does not end the list, so all four values after the
    /// separator are joined.
    /// </summary>
    [Fact]
    public void Params_arrays_take_the_remaining_arguments() =>
        Assert.Equal("a-1-nil-True", lua.RunOne("return Fixtures.Sample.Join('-', 'a', 1, nil, true)"));

    [Fact]
    public void Properties_fields_statics_and_enumerations_read_and_write()
    {
        // Id becomes 4 + 1 = 5, and the enumeration reads back as the number 2. Where is (5, 2)
        // after the assignment, so x + Sum() is 5 + 7 = 12. Reading the unknown member Missing
        // gives nil, not an error.
        var results = lua.Run("""
            local s = Fixtures.Sample.New(4)
            s.Name = 'pet'
            s.Id = s.Id + 1
            s.Channel = Fixtures.Channel.Effect
            Fixtures.Sample.Version = '2.0'
            local p = Fixtures.Point(1, 2)
            p.x = 5
            s.Where = p
            return s.Name, s.Id, s.Channel, Fixtures.Sample.Version, s.Where.x + s.Where:Sum(), s.Missing
            """);
        Assert.Equal(new object?[] { "pet", 5L, 2L, "2.0", 12.0, null }, results);
        // The script's write reaches the real static property, not a copy kept on the Lua side.
        Assert.Equal("2.0", Sample.Version);
    }

    [Fact]
    public void Host_objects_keep_their_identity_in_Lua()
    {
        // Self has to yield a value that equals s and also finds the same table entry. Child(1)
        // has the same Id but is another object, so it compares unequal.
        Assert.Equal(new object?[] { true, true, false }, lua.Run("""
            local s = Fixtures.Sample(1)
            local t = { [s] = true }
            return s:Self() == s, t[s:Self()], s:Child(1) == s
            """));
    }

    [Fact]
    public void Arrays_arrive_as_tables_and_values_round_trip()
    {
        // Three children give a length of 3, and Lua counts from 1, so kids[2] is the second one,
        // with Id 2. Offset moves x from 1 to 4, which arrives as a double because the field is a
        // float.
        Assert.Equal(new object?[] { 3L, 2L, 4.0 }, lua.Run("""
            local s = Fixtures.Sample(1)
            local kids = s:Children(3)
            local moved = s:Offset(Fixtures.Point(1, 0), 3)
            return #kids, kids[2].Id, moved.x
            """));
    }

    /// <summary>
    /// Both closures share the local total: the first adds 7 and the second 14, which makes 21.
    /// </summary>
    [Fact]
    public void Lua_functions_become_host_delegates() =>
        Assert.Equal(21L, lua.RunOne("""
            local s, total = Fixtures.Sample(1), 0
            s:AddListener(function(v) total = total + v end)
            s:AddListener(function(v) total = total + v * 2 end)
            s:Fire(7)
            return total
            """));

    [Fact]
    public void Host_calls_and_callbacks_work_inside_coroutines()
    {
        // The first resume passes 1: four kept functions add 1 each, so seen is 4 when the
        // coroutine pauses. The second passes 6: the listener adds it, making 10, and then fails
        // on its yield. Fire still returns, so Add gives 6 + 2 = 8 and the coroutine ends as
        // "dead".
        var results = lua.Run("""
            local s, seen = Fixtures.Sample(1), 0
            s:AddListener(function(v) seen = seen + v coroutine.yield(v) end)
            local co = coroutine.create(function(step)
              for i = 1, 4 do s.Holder:Keep(function(v) seen = seen + v end) end
              s.Holder:CallAll(step)
              s.Holder:ReleaseAll()
              step = coroutine.yield('paused')
              s:Fire(step)
              return Fixtures.Sample.Add(step, 2)
            end)
            local _, paused = coroutine.resume(co, 1)
            local _, result = coroutine.resume(co, 6)
            return seen, paused, result, coroutine.status(co)
            """);

        // A Lua callback run by the host cannot yield the coroutine around the host call: that is reported, and the coroutine goes on.
        Assert.Equal(new object?[] { 10L, "paused", 8L, "dead" }, results);
        // Single also proves that the kept functions ran and were released without an error of
        // their own.
        Assert.Contains("attempt to yield across a C-call boundary", Assert.Single(lua.Errors).Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Writing an unknown member is an error, although reading one gives nil. The remaining rows
    /// cover a host exception, arguments or values of the wrong type, a method called with "." and
    /// a call that fits no overload.
    /// </summary>
    [Theory]
    [InlineData("Fixtures.Sample():Fail('boom')", "InvalidOperationException: boom")]
    [InlineData("Fixtures.Sample.Add('x', 1)", "bad argument #1 (number expected, got string)")]
    [InlineData("Fixtures.Sample().Id = 'x'", "number expected")]
    [InlineData("Fixtures.Sample().Nope = 1", "Sample has no field or property 'Nope'")]
    [InlineData("local s = Fixtures.Sample() s.LoadAsset(1, 'a')", "use ':' for methods")]
    [InlineData("Fixtures.Sample():LoadAsset(1, 'a', true)", "no overload of 'LoadAsset' takes (number, string, boolean)")]
    public void Host_failures_become_Lua_errors_with_the_message_and_script_line(string statement, string message)
    {
        // The line break puts the statement on the second line of the chunk, so the "chunk:2:"
        // prefix proves that the error names the script line that failed.
        var results = lua.Run($"local ok, err = pcall(function()\n {statement}\n end) return ok, err");
        Assert.Equal(false, results[0]);
        var error = Assert.IsType<string>(results[1]);
        Assert.Contains(message, error, StringComparison.Ordinal);
        Assert.StartsWith("chunk:2:", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Child and Add have one overload each, so the argument count selects nothing: extra values
    /// are dropped and a missing one is read as nil, which then fails for an int parameter.
    /// select('#') shows that dropped arguments do not leak into the results.
    /// </summary>
    [Theory]
    [InlineData("return Fixtures.Sample(1):Child(7, 'extra').Id", 7L)]
    [InlineData("return select('#', Fixtures.Sample(1):Child(7, 'extra', 'more'))", 1L)]
    [InlineData("local ok, err = pcall(Fixtures.Sample.Add, 1) return err:match('bad argument #2 %(number expected, got nil%)') ~= nil", true)]
    public void Methods_of_one_shape_read_missing_arguments_as_nil_and_ignore_extra_ones(string chunk, object expected) =>
        Assert.Equal(expected, lua.RunOne(chunk));

    /// <summary>
    /// The rows overwrite an upvalue with a number, a table or a different host object, first in
    /// the __index function of an instance's metatable, then in the method Add itself.
    /// </summary>
    [Theory]
    [InlineData("local s = Fixtures.Sample(1) debug.setupvalue(debug.getmetatable(s).__index, 1, 42) return s.Id")]
    [InlineData("local s = Fixtures.Sample(1) debug.setupvalue(debug.getmetatable(s).__index, 2, {}) return s.Id")]
    [InlineData("debug.setupvalue(Fixtures.Sample.Add, 1, 42) return Fixtures.Sample.Add(1, 2)")]
    [InlineData("debug.setupvalue(Fixtures.Sample.Add, 1, Fixtures.Sample(1)) return Fixtures.Sample.Add(1, 2)")]
    public void A_host_function_whose_upvalue_a_script_replaced_fails_as_a_Lua_error(string statement)
    {
        // Host functions carry their slot in an upvalue only past the native library's fixed entries: bind the
        // class again until its functions are there.
        for (var i = 0; i < 5000 && lua.RunOne("return debug.getupvalue(Fixtures.Sample.Add, 1) == nil") is true; i++)
        {
            // getupvalue gives nil while Add carries no upvalue, so the loop ends at the first
            // registration that gives it one, or after 5000 rounds.
            lua.Runtime.Bindings.Register(typeof(Sample), "Fixtures");
        }

        var results = lua.Run($"local ok, err = pcall(function()\n {statement}\n end) return ok, err");
        Assert.Equal(false, results[0]);
        // The damaged function has to fail with a message that pcall can catch, so the script goes
        // on and the host process survives.
        Assert.Contains("can no longer be called", Assert.IsType<string>(results[1]), StringComparison.Ordinal);

        // Only that closure is broken; the other types' members still work.
        Assert.Equal(3.0, lua.RunOne("return Fixtures.Point(1, 2):Sum()"));
    }

    /// <summary>
    /// With a = (1, 2, 3) and b = (1, 1, 1), c.X is 2, d.Y is -2, e.Z is 6 and the dot product is 1
    /// + 2 + 3 = 6. a - b + One is (1, 2, 3) again, whose squared length 14 less 11 gives 3.
    /// GetType reads as nil, and the last result shows that multiplication also works with the
    /// number on the left.
    /// </summary>
    [Fact]
    public void A_registered_NET_value_type_keeps_its_own_members_and_operators()
    {
        Assert.Equal(new object?[] { 2.0, -2.0, 6.0, 6.0, true, 3.0, null, true }, lua.Run("""
            local V = Fixtures.Vector3
            local a, b = V(1, 2, 3), V.New(1, 1, 1)
            local c, d, e = a + b, -a, a * 2
            return c.X, d.Y, e.Z, V.Dot(a, b), a == V(1, 2, 3), (a - b + V.One):LengthSquared() - 11, a.GetType, 2 * b == V(2, 2, 2)
            """));
    }

    /// <summary>
    /// Hidden is not registered, so h.Secret reads as nil, yet the script can hold the object and
    /// hand it back: Take returns 6, the length of "secret".
    /// </summary>
    [Fact]
    public void Opaque_objects_pass_back_to_the_host_but_show_no_members() =>
        Assert.Equal(new object?[] { null, 6L }, lua.Run("""
            local s = Fixtures.Sample(1)
            local h = s:MakeHidden()
            return h.Secret, s:Take(h)
            """));
}
