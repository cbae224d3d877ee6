using com.pelk.plugin.res.loader.bundle;
using LuaFramework;
using PetHost.Engine.Core;
using PetHost.Engine.Device;
using PetHost.Engine.Timing;
using PetHost.Host.Tests.Resources.Bundle;
using PetHost.Host.Tests.Resources.Fixtures;
using ResFacade = com.pelk.plugin.res.ResourceManager;

namespace PetHost.Host.Tests.Host;

/// <summary>
/// The framework started with the script-facing resource manager in a headless world on the <c>desktop</c>
/// profile, reading the fixture build's streaming assets (or a copy of them), with a bound Lua state whose
/// function <c>OnEvent</c> records every event the manager sends. The profile and the facade are
/// process-wide, so tests that use it run in the console collection.
/// </summary>
internal sealed class ScriptResourceWorld : IDisposable
{
    private const string Recorder = """
        events = {}
        function OnEvent(...)
          local n = select('#', ...)
          local code, idx, obj = ...
          local what
          if n < 3 then what = '-'
          elseif obj == nil then what = 'nil'
          elseif type(obj) == 'table' then
            local names = {}
            for i, o in ipairs(obj) do names[i] = o.Name end
            what = '[' .. table.concat(names, ',') .. ']'
          else what = obj.Name end
          events[#events + 1] = code .. ' ' .. tostring(idx) .. ' ' .. what
          lastObject = obj
        end
        function Events() local out = table.concat(events, '; ') events = {} return out end
        function Listen(mgr) mgr.LoadResourceAsyncCallBack = OnEvent end
        """;

    private readonly IDisposable current;

    /// <param name="streamingAssets">The streaming-assets folder; none reads the shared fixture build.</param>
    public ScriptResourceWorld(string? streamingAssets = null)
    {
        var content = FixtureContent.Plain;
        DeviceProfile.Current = new DeviceProfile(new DeviceOptions
        {
            Profile = DeviceProfileKind.Desktop,
            PackagePath = content.Package,
            StreamingAssetsDirectory = streamingAssets ?? content.StreamingAssets,
            DataDirectory = FixtureContent.NewScratchFolder(),
        });
        ResourceStatics.Reset();

        // Memory-caused cleans would make the tests depend on the machine's working set.
        CleanupTask.MemCleanSize = int.MaxValue;
        World = new World(new ManualClock(0.02));
        current = World.MakeCurrent();
        var facade = new AppFacade();
        HostScriptTypes.AddTo(facade);
        ResourceManagerScriptTypes.AddTo(facade);
        facade.StartUp(World.CreateObject("GameManager"));
        Manager = facade.GetManager<ResourceManager>(ManagerName.Resource)!;
        Lua = facade.GetManager<LuaManager>(ManagerName.Lua)!;
        Lua.BindLuaInterface();
        Run(Recorder);
    }

    public World World { get; }

    public ResourceManager Manager { get; }

    public LuaManager Lua { get; }

    /// <summary>Runs a chunk that must succeed and returns its results.</summary>
    public object?[] Run(string chunk) => Lua.Lua!.DoString(chunk) ?? throw new InvalidOperationException("chunk failed: " + chunk);

    /// <summary>Calls a global script function that must succeed.</summary>
    public object?[] Call(string function, params object?[] args) =>
        Lua.CallFunction(function, args) ?? throw new InvalidOperationException("call failed: " + function);

    /// <summary>The events recorded since the last call, "code idx what" joined by "; ".</summary>
    public string Events() => (string)Call("Events")[0]!;

    /// <summary>Steps frames until the script has seen an event, within a frame budget; the events seen.</summary>
    public string PumpEvents(int maxFrames = 200)
    {
        if (StepUntil(() => Lua.Lua!.DoString("return #events")![0] is long and > 0, maxFrames))
        {
            // One more frame so that reports of the same tick are all in.
            World.Step();
        }

        return Events();
    }

    /// <summary>Steps frames until the condition holds (checked after each), within a frame budget; whether it did.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 200)
    {
        for (var frame = 0; frame < maxFrames; frame++)
        {
            World.Step();
            if (condition())
            {
                return true;
            }

            // Bundle files are opened on the thread pool: the next frame starts once they are, as on a host's fixed
            // step, so a busy pool costs no frames of the budget.
            PendingWork.For(World).WaitForAll();
        }

        return false;
    }

    public void Dispose()
    {
        Lua.Close();
        ResFacade.Singleton.Loader?.Release();
        World.Dispose();
        current.Dispose();
        ResourceStatics.Reset();
    }
}
