using System.Diagnostics;
using System.Text;
using BenchmarkDotNet.Attributes;
using PetHost.Framework.Lua;

namespace PetHost.Bench.Lua;

/// <summary>
/// A pure Lua workload (10 million table inserts, 10 million field updates, 1 million Lua function calls)
/// through our runtime against raw KeraLua running the same script, with Debian's lua5.4 for reference
/// when it is installed (its figure includes starting the process, about a millisecond).
/// </summary>
[MedianColumn]
public class LuaWorkloadBenchmarks
{
    public const string Workload = """
        local t = {}
        for i = 1, 10000000 do t[i] = i end
        local o = { x = 0 }
        for i = 1, 10000000 do o.x = o.x + i end
        local function f(a) return a + 1 end
        local s = 0
        for i = 1, 1000000 do s = f(s) end
        return s + #t + o.x
        """;

    private const string DebianLua = "/usr/bin/lua5.4";
    private KeraLua.Lua raw = null!;
    private LuaRuntime ours = null!;
    private string scriptFile = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        raw = new KeraLua.Lua();
        ours = new LuaRuntime();
        scriptFile = Path.Combine(Path.GetTempPath(), "pethost-lua-workload.lua");
        File.WriteAllText(scriptFile, Workload);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ours.Dispose();
        raw.Dispose();
        File.Delete(scriptFile);
    }

    [Benchmark(Baseline = true)]
    public object? Raw_KeraLua()
    {
        raw.LoadBuffer(Encoding.UTF8.GetBytes(Workload), "workload");
        raw.PCall(0, 1, 0);
        var result = raw.ToNumber(-1);
        raw.SetTop(0);
        raw.GarbageCollector(KeraLua.LuaGC.Collect, 0);
        return result;
    }

    [Benchmark]
    public object? Ours()
    {
        var result = ours.DoString(Workload, "workload")?[0];
        ours.Collect();
        return result;
    }

    [Benchmark]
    public int Debian_lua54()
    {
        if (!File.Exists(DebianLua))
        {
            return -1;
        }

        using var process = Process.Start(new ProcessStartInfo(DebianLua, scriptFile) { UseShellExecute = false })!;
        process.WaitForExit();
        return process.ExitCode;
    }
}
