using System.Diagnostics;
using System.Security.Cryptography;
using BundleSolution;
using BundleSolutionSDK;
using PetHost.Engine.Core;
using PetHost.Engine.Device;
using PetHost.Engine.Timing;
using PetHost.Engine.Web;

namespace PetHost.Host.Tests.Update;

/// <summary>
/// An update manager on a headless world with a manual clock, over a <see cref="MyFileSystem"/> in a
/// temporary device folder (desktop profile: <c>Initial</c> is the streaming-assets folder), downloading from
/// a <see cref="ContentServer"/>. Frames are stepped while the requests run for real.
/// </summary>
internal sealed class UpdateRig : IAsyncDisposable, EventListener
{
    private readonly SceneObject holder;
    private readonly MyHttp http;
    private readonly FileSystem managerFileSystem;

    /// <param name="wrapFileSystem">Puts a file system of the test's own between the manager and the folders.</param>
    public UpdateRig(WebRequestSettings? settings = null, Func<MyFileSystem, FileSystem>? wrapFileSystem = null)
    {
        Root = Directory.CreateTempSubdirectory("pethost-update-").FullName;
        Device = new DeviceProfile(new DeviceOptions
        {
            Profile = DeviceProfileKind.Desktop,
            PackagePath = Path.Combine(Root, "pethost"),
            DataDirectory = Path.Combine(Root, "data"),
            CurrentDirectory = Root,
        });
        Directory.CreateDirectory(Path.Combine(Device.StreamingAssetsPath, "bundles"));
        FileSystem = new MyFileSystem(Device);
        managerFileSystem = wrapFileSystem?.Invoke(FileSystem) ?? FileSystem;
        World = new World(new ManualClock(0.02));
        holder = World.CreateObject("Update");
        http = new MyHttp(settings ?? Patient);
        Manager = NewManager();
    }

    /// <summary>Retry pauses of a few milliseconds, so that tests counting a hundred failures stay quick.</summary>
    public static UpdateLimits QuickRetries { get; } = new()
    {
        FirstRetryDelay = TimeSpan.FromMilliseconds(1),
        MaxRetryDelay = TimeSpan.FromMilliseconds(4),
    };

    /// <summary>Short timeouts so that stalled requests fail within a test; only for tests that stall the server.</summary>
    public static WebRequestSettings FastFailing { get; } = new()
    {
        ConnectTimeout = TimeSpan.FromSeconds(2),
        LowSpeedLimit = 1,
        LowSpeedTime = TimeSpan.FromMilliseconds(1500),
    };

    /// <summary>Timeouts long enough that a busy machine never fails a healthy request (which would add a failure).</summary>
    public static WebRequestSettings Patient { get; } = new()
    {
        ConnectTimeout = TimeSpan.FromSeconds(10),
        LowSpeedLimit = 1,
        LowSpeedTime = TimeSpan.FromSeconds(10),
    };

    public string Root { get; }

    public DeviceProfile Device { get; }

    public MyFileSystem FileSystem { get; }

    public World World { get; }

    public UpdateManager Manager { get; private set; }

    /// <summary>A fresh manager on the same folders, as the next run of the game would have; it knows nothing the last one hashed.</summary>
    public void NextRun() => Manager = NewManager();

    public ContentServer Server { get; } = new();

    public List<EventId> Events { get; } = [];

    /// <summary>Called after each event is recorded, from inside the engine's routine.</summary>
    public Action<EventId>? OnEventHook { get; set; }

    public int Frames { get; private set; }

    public void OnEvent(EventId id)
    {
        Events.Add(id);
        OnEventHook?.Invoke(id);
    }

    /// <summary>Publishes files on the server with a list of them in the given order.</summary>
    public void Publish(params (string Name, byte[] Data)[] content)
    {
        foreach (var (name, data) in content)
        {
            Server[name] = data;
        }

        Server[Settings.listFileName] = ListBytes(content);
    }

    /// <summary>The list format for the files, hashes as the engine writes them.</summary>
    public static byte[] ListBytes(IEnumerable<(string Name, byte[] Data)> content) =>
        System.Text.Encoding.UTF8.GetBytes(string.Concat(content.Select(f => $"{f.Name}/{f.Data.Length}/{Md5(f.Data)}\r\n")));

    public static string Md5(byte[] data) => Convert.ToHexStringLower(MD5.HashData(data));

    public static byte[] Bytes(int length, int seed)
    {
        var data = new byte[length];
        new Random(seed).NextBytes(data);
        return data;
    }

    public string PathOf(Location location, string name) => FileSystem.GetPath(location, name);

    public void Put(Location location, string name, byte[] data) => File.WriteAllBytes(PathOf(location, name), data);

    /// <summary>Starts a download and steps frames until one of the end events.</summary>
    public EventId Download(string? url = null, TimeSpan? timeout = null)
    {
        Events.Clear();
        Manager.StartDownloadUpdate(url ?? Server.BaseUrl);
        return RunUntilEnd(timeout, EventId.DownloadUptodate, EventId.DownloadFinished, EventId.DownloadFailed, EventId.Quit);
    }

    public EventId Apply(TimeSpan? timeout = null)
    {
        Events.Clear();
        Manager.StartApplyUpdate();
        return RunUntilEnd(timeout, EventId.ApplyFinished, EventId.ApplyFailed, EventId.Quit);
    }

    /// <summary>Steps frames (sleeping a little between them) until the condition holds.</summary>
    public void RunUntil(Func<bool> condition, TimeSpan? timeout = null)
    {
        var watch = Stopwatch.StartNew();
        var limit = timeout ?? TimeSpan.FromSeconds(30);
        while (!condition())
        {
            if (watch.Elapsed > limit)
            {
                throw new TimeoutException($"not done after {limit.TotalSeconds} s and {Frames} frames; events: {string.Join(", ", Events)}");
            }

            Step();
            Thread.Sleep(1);
        }
    }

    public void Step()
    {
        World.Step();
        Frames++;
    }

    /// <summary>Every file of a location with its bytes, for before-and-after comparisons.</summary>
    public Dictionary<string, byte[]> Snapshot(Location location) =>
        FileSystem.GetFiles(location).ToDictionary(name => name, name => File.ReadAllBytes(PathOf(location, name)));

    public async ValueTask DisposeAsync()
    {
        World.Dispose();
        await Server.DisposeAsync();
        Directory.Delete(Root, recursive: true);
    }

    private UpdateManager NewManager()
    {
        var manager = UpdateManager.Create(holder, managerFileSystem, http, this);
        manager.limits = QuickRetries;
        return manager;
    }

    private EventId RunUntilEnd(TimeSpan? timeout, params EventId[] ends)
    {
        var seen = 0;
        EventId? end = null;
        RunUntil(
            () =>
            {
                for (; seen < Events.Count && end == null; seen++)
                {
                    if (ends.Contains(Events[seen]))
                    {
                        end = Events[seen];
                    }
                }

                return end != null;
            },
            timeout);
        return end!.Value;
    }
}
