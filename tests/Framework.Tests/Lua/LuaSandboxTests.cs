/*
 * Runs short Lua chunks that try to get from the bound fixture classes to the rest of .NET or to
 * native code, and checks that each attempt ends in nil or an error.
 */
namespace PetHost.Framework.Tests.Lua;

public sealed class LuaSandboxTests : IDisposable
{
    private readonly LuaTestRuntime lua = new();

    public void Dispose() => lua.Dispose();

    /// <summary>
    /// Looking up these names gives nil rather than an error. In the metatable rows, or nil makes a
    /// false result count as nothing too.
    /// </summary>
    [Theory]
    [InlineData("return import")]
    [InlineData("return luanet")]
    [InlineData("return CLRPackage")]
    [InlineData("return System")]
    [InlineData("return Fixtures.Sample().GetType")]
    [InlineData("return Fixtures.Sample().MemberwiseClone")]
    [InlineData("return Fixtures.Sample.GetType")]
    [InlineData("return Fixtures.Sample.ReferenceEquals")]
    [InlineData("return getmetatable(Fixtures.Sample()) or nil")]
    [InlineData("return getmetatable(Fixtures.Sample) or nil")]
    [InlineData("return Fixtures.Sample():MakeHidden().Secret")]
    [InlineData("return Fixtures.Sample():MakeHidden().GetType")]
    public void Scripts_cannot_reach_unregistered_NET(string chunk) => Assert.Null(lua.RunOne(chunk));

    [Theory]
    [InlineData("Fixtures.Sample():GetType()")]
    [InlineData("require('System')")]
    [InlineData("package.loadlib('libc.so.6', 'system')()")]
    public void Attempts_to_reach_reflection_or_native_code_fail(string statement) =>
        Assert.Equal(false, lua.RunOne($"return (pcall(function() {statement} end))"));

    [Fact]
    public void A_class_table_passed_as_a_type_stays_a_table_in_Lua() =>
        Assert.Equal("table", lua.RunOne("return type(Fixtures.Sample)"));
}
