using System.Diagnostics;
using BundleSolutionSDK;
using PetHost.Engine.Core;
using PetHost.Engine.Device;
using PetHost.Engine.Timing;

namespace PetHost.Bench.Update;

/// <summary>
/// One update engine on its own world, stepped back to back or paced at a frame rate, recording how long
/// each frame's work took (the pacing sleep excluded).
/// </summary>
internal sealed class UpdateRun : EventListener
{
    private readonly DeviceProfile device;
    private EventId? outcome;

    public UpdateRun(DeviceProfile device)
    {
        this.device = device;
    }

    /// <summary>Whether the transfer hashes what arrives (the engine always does; off only to price it).</summary>
    public bool HashWhileDownloading { get; init; } = true;

    /// <summary>Called after every frame (to sample the process's memory, say).</summary>
    public Action? AfterFrame { get; init; }

    public FrameTimes Frames { get; } = new();

    public long BytesTransferred { get; private set; }

    /// <summary>Downloads from <paramref name="url"/> until the files are staged.</summary>
    public void Download(string url, int concurrent, int framesPerSecond) =>
        Drive(framesPerSecond, engine =>
        {
            engine.concurrent = concurrent;
            engine.StartDownloadUpdate(url);
        }, EventId.DownloadFinished);

    /// <summary>Applies what an earlier download staged (relaxed verification, as after every download).</summary>
    public void Apply(int framesPerSecond) => Drive(framesPerSecond, engine => engine.StartApplyUpdate(), EventId.ApplyFinished);

    public void OnEvent(EventId id)
    {
        if (id is EventId.DownloadFinished or EventId.ApplyFinished or EventId.DownloadFailed or EventId.ApplyFailed
            or EventId.DownloadUptodate or EventId.FailedRequests or EventId.Quit)
        {
            outcome ??= id;
        }
    }

    private void Drive(int framesPerSecond, Action<UpdateManager> start, EventId success)
    {
        outcome = null;
        DeviceProfile.Current = device;
        using var world = new World(new RealClock());
        using var current = world.MakeCurrent();
        var engine = UpdateManager.Create(world.CreateObject("bench-update"), new MyFileSystem(device, initialFromPackage: false), new MyHttp(), this);
        engine.hashWhileDownloading_ = HashWhileDownloading;
        start(engine);
        var clock = Stopwatch.StartNew();
        var frame = framesPerSecond > 0 ? TimeSpan.FromSeconds(1.0 / framesPerSecond) : TimeSpan.Zero;
        var next = TimeSpan.Zero;
        while (outcome == null)
        {
            var begun = clock.Elapsed;
            world.Step();
            Frames.Add(clock.Elapsed - begun);
            AfterFrame?.Invoke();
            if (frame > TimeSpan.Zero)
            {
                next += frame;
                var wait = next - clock.Elapsed;
                if (wait > TimeSpan.Zero)
                {
                    Thread.Sleep(wait);
                }
            }
        }

        BytesTransferred = engine.bytesTransferred;
        world.Shutdown();
        if (outcome != success)
        {
            throw new InvalidOperationException($"the update ended with {outcome}: {engine.errorMessage}");
        }
    }
}
