using LuaFramework;
using PetHost.Engine.Core;
using PetHost.Engine.Device;
using PetHost.Engine.Input;
using PetHost.Engine.Timing;

namespace PetHost.Host.Tests.Host.Util;

/// <summary>
/// A headless world with a device profile of its own, in a temporary folder: package "app.apk", a
/// "StreamingAssets" folder beside it and the persistent data under "data". Optionally starts a facade with
/// the host's script types registered and a bound Lua state. Tests that use it run in the console collection:
/// the device profile and the facade are process-wide.
/// </summary>
internal sealed class UtilWorld : IDisposable
{
    private readonly IDisposable current;

    public UtilWorld(
        DeviceProfileKind kind = DeviceProfileKind.Android,
        NetworkReachability network = NetworkReachability.ReachableViaLocalAreaNetwork,
        bool startLua = false)
    {
        Root = Directory.CreateTempSubdirectory("util-").FullName;
        Directory.CreateDirectory(Path.Combine(Root, "StreamingAssets"));
        File.WriteAllBytes(Path.Combine(Root, "app.apk"), []);
        Device = new DeviceProfile(new DeviceOptions
        {
            Profile = kind,
            PackagePath = Path.Combine(Root, "app.apk"),
            DataDirectory = Path.Combine(Root, "data"),
            Network = network,
            CurrentDirectory = Root,
        });
        Directory.CreateDirectory(Device.PersistentDataPath);
        DeviceProfile.Current = Device;

        World = new World(new ManualClock(0.02), input: Input);
        current = World.MakeCurrent();
        if (startLua)
        {
            var facade = new AppFacade();
            HostScriptTypes.AddTo(facade);
            facade.StartUp(World.CreateObject("GameManager"));
            Lua = facade.GetManager<LuaManager>(ManagerName.Lua)!;
            Lua.BindLuaInterface();
        }
    }

    public string Root { get; }

    public DeviceProfile Device { get; }

    public World World { get; }

    /// <summary>Input injected into the world's frames.</summary>
    public InjectedInputSource Input { get; } = new();

    public LuaManager? Lua { get; }

    /// <summary>Runs a chunk that must succeed and returns its results.</summary>
    public object?[] Run(string chunk) => Lua!.Lua!.DoString(chunk) ?? throw new InvalidOperationException("chunk failed: " + chunk);

    /// <summary>Builds a tree from "a/b/c" paths under a new root named rootName.</summary>
    public SceneObject Tree(string rootName, params string[] paths)
    {
        var root = World.CreateObject(rootName);
        foreach (var path in paths)
        {
            var node = root.Transform;
            foreach (var name in path.Split('/'))
            {
                var next = node.FindDirectChild(name);
                if (next == null)
                {
                    var made = World.CreateObject(name);
                    made.Transform.SetParent(node, worldPositionStays: false);
                    next = made.Transform;
                }

                node = next;
            }
        }

        return root;
    }

    public void Dispose()
    {
        Lua?.Close();
        World.Dispose();
        current.Dispose();
        Directory.Delete(Root, recursive: true);
    }
}
