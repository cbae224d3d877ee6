using PetHost.Framework.Lua;
using PetHost.Framework.Tests.Lua.Fixtures;

namespace PetHost.Framework.Tests.Lua;

/// <summary>A runtime with the fixture classes bound under "Fixtures" and every reported error collected.</summary>
internal sealed class LuaTestRuntime : IDisposable
{
    public LuaTestRuntime(IScriptSource? source = null)
    {
        Runtime = new LuaRuntime(source);
        Runtime.ErrorRaised += (_, e) => Errors.Add(e);
        foreach (var type in new[] { typeof(Sample), typeof(Point), typeof(Channel), typeof(LuaFunctionRefHolder), typeof(System.Numerics.Vector3) })
        {
            Runtime.Bindings.Register(type, "Fixtures");
        }
    }

    public LuaRuntime Runtime { get; }

    public List<LuaErrorEventArgs> Errors { get; } = [];

    /// <summary>Runs a chunk that must succeed and returns its results.</summary>
    public object?[] Run(string chunk)
    {
        var results = Runtime.DoString(chunk);
        Assert.True(results != null, Errors.Count > 0 ? Errors[^1].Message : "chunk failed");
        return results;
    }

    public object? RunOne(string chunk) => Run(chunk).FirstOrDefault();

    public void Dispose() => Runtime.Dispose();
}
