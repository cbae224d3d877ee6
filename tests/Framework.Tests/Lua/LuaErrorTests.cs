/*
 * Loads a small Lua script whose functions fail in known ways and checks what the runtime reports
 * for each failure. The constructor writes the script to a temporary folder, adds that folder to
 * the search paths and runs the file, so a test can call its functions by name. A failing call
 * returns null, and its error lands in the Errors list of LuaTestRuntime. xUnit builds a new
 * instance per test, so error counts start at zero.
 */
using PetHost.Engine.Core;

namespace PetHost.Framework.Tests.Lua;

[Collection(EngineLogCollection.Name)]
public sealed class LuaErrorTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("lua-errors-").FullName;
    private readonly LuaTestRuntime lua = new();

    public LuaErrorTests()
    {
        Directory.CreateDirectory(Path.Combine(folder, "Logic"));
        File.WriteAllText(Path.Combine(folder, "Logic", "Game.lua"), """
            Game = {}
            function Game.OnInitOK()
              local pet = nil
              return pet.name
            end
            function Game.Host()
              Fixtures.Sample():Fail('from host')
            end
            function Game.Sum(a, b) return a + b, 'done' end
            """);
        lua.Runtime.SearchPaths.Add(folder);
        Assert.NotNull(lua.Runtime.DoFile("Logic/Game"));
    }

    public void Dispose()
    {
        lua.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_script_error_is_logged_and_reported_with_file_line_and_traceback()
    {
        // The filter keeps only error-channel messages that name OnInitOK, so unrelated console
        // output cannot upset the single-line check below.
        var logged = ConsoleCapture.Collect((channel, message) => channel == LogChannel.Error && message.Contains("OnInitOK", StringComparison.Ordinal), () =>
        {
            Assert.Null(lua.Runtime.CallFunction("Game.OnInitOK"));
        });

        var error = Assert.Single(lua.Errors);
        Assert.Equal("Logic/Game.lua", error.File);
        Assert.Equal(4, error.Line);
        Assert.Contains("Logic/Game.lua:4: attempt to index a nil value", error.Message, StringComparison.Ordinal);
        Assert.Contains("stack traceback:", error.Traceback, StringComparison.Ordinal);
        Assert.Contains("Logic/Game.lua:4: in ", error.Traceback, StringComparison.Ordinal);
        var line = Assert.Single(logged);
        Assert.Contains("(Logic/Game.lua:4)", line, StringComparison.Ordinal);
        Assert.Contains("stack traceback:", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_host_exception_reaching_the_top_is_reported_at_the_script_line()
    {
        Assert.Null(lua.Runtime.CallFunction("Game.Host"));
        var error = Assert.Single(lua.Errors);
        Assert.Equal(("Logic/Game.lua", 7), (error.File, error.Line));
        Assert.Contains("InvalidOperationException: from host", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_host_keeps_running_after_errors()
    {
        lua.Runtime.CallFunction("Game.OnInitOK");
        // The raised value is a table without any text, so the message has to describe its type
        // instead.
        Assert.Null(lua.Runtime.DoString("error({})"));
        Assert.Null(lua.Runtime.CallFunction("Game.Missing"));
        Assert.Equal(new object?[] { 5L, "done" }, lua.Runtime.CallFunction("Game.Sum", 2, 3));
        Assert.Equal(3, lua.Errors.Count);
        Assert.Contains("error object is a table value", lua.Errors[1].Message, StringComparison.Ordinal);
        Assert.Contains("'Game.Missing' does not exist", lua.Errors[2].Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_error_hook_that_throws_does_not_break_the_call()
    {
        // This handler is added after the collecting one from LuaTestRuntime. Its exception must
        // neither escape from the failing call nor spoil the one after it.
        lua.Runtime.ErrorRaised += (_, _) => throw new InvalidOperationException("overlay down");
        Assert.Null(lua.Runtime.CallFunction("Game.OnInitOK"));
        Assert.Equal(new object?[] { 3L, "done" }, lua.Runtime.CallFunction("Game.Sum", 1, 2));
    }
}
