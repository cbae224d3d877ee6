using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using PetHost.Framework.Lua;

namespace PetHost.Bench.Lua;

/// <summary>
/// One million calls each way through our bindings against a raw KeraLua binding and NLua in the same run: Lua calling a
/// method of a registered host object, and the host calling a Lua function. The baseline of each way is a
/// hand-written KeraLua binding (<see cref="RawKeraLuaCalls"/>). Figures are per call. The same method on a
/// type with a property is measured beside it: such a type's instances look members up through a function.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class LuaCallBenchmarks
{
    private const int Calls = 1_000_000;
    private const string Script = """
        local total = 0
        function Sink(v) total = total + v end
        function CallHost(n) local t = target for i = 1, n do t:Add(i) end end
        """;

    private RawKeraLuaCalls raw = null!;
    private NLua.Lua nlua = null!;
    private NLua.LuaFunction nluaCallHost = null!;
    private NLua.LuaFunction nluaSink = null!;
    private LuaRuntime ours = null!;
    private LuaFunctionRef oursCallHost = null!;
    private LuaFunctionRef oursCallHostWithProperty = null!;
    private LuaFunctionRef oursSink = null!;

    [GlobalSetup]
    public void Setup()
    {
        raw = new RawKeraLuaCalls(Script);
        nlua = new NLua.Lua();
        nlua["target"] = new BenchTarget();
        nlua.DoString(Script);
        nluaCallHost = nlua.GetFunction("CallHost");
        nluaSink = nlua.GetFunction("Sink");

        ours = new LuaRuntime();
        ours.Bindings.Register<BenchTarget>("Bench");
        ours.Bindings.Register<BenchTargetWithProperty>("Bench");
        ours.DoString("target = Bench.BenchTarget()\n" + Script);
        oursCallHost = ours.GetFunction("CallHost")!;
        ours.DoString("""
            local withProperty = Bench.BenchTargetWithProperty()
            function CallHostWithProperty(n) local t = withProperty for i = 1, n do t:Add(i) end end
            """);
        oursCallHostWithProperty = ours.GetFunction("CallHostWithProperty")!;
        oursSink = ours.GetFunction("Sink")!;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        oursCallHost.Release();
        oursCallHostWithProperty.Release();
        oursSink.Release();
        ours.Dispose();
        nluaCallHost.Dispose();
        nluaSink.Dispose();
        nlua.Dispose();
        raw.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    [BenchmarkCategory("into host")]
    public void Raw_Lua_calls_host() => raw.CallHost(Calls);

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    [BenchmarkCategory("out of host")]
    public void Raw_host_calls_Lua()
    {
        for (var i = 0; i < Calls; i++)
        {
            raw.CallSink(i);
        }
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    [BenchmarkCategory("into host")]
    public void NLua_Lua_calls_host() => nluaCallHost.Call(Calls);

    [Benchmark(OperationsPerInvoke = Calls)]
    [BenchmarkCategory("into host")]
    public void Ours_Lua_calls_host() => oursCallHost.Call(Calls);

    [Benchmark(OperationsPerInvoke = Calls)]
    [BenchmarkCategory("into host")]
    public void Ours_Lua_calls_host_type_with_property() => oursCallHostWithProperty.Call(Calls);

    [Benchmark(OperationsPerInvoke = Calls)]
    [BenchmarkCategory("out of host")]
    public void NLua_host_calls_Lua()
    {
        for (var i = 0; i < Calls; i++)
        {
            nluaSink.Call(i);
        }
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    [BenchmarkCategory("out of host")]
    public void Ours_host_calls_Lua()
    {
        for (var i = 0; i < Calls; i++)
        {
            oursSink.Call(i);
        }
    }
}
