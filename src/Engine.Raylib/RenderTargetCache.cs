/*
 * Maps engine render targets to their GPU copies, with the target's release count as a version
 * stamp. Get returns the stored copy while the stamps match and otherwise replaces it. Sweep frees
 * outdated copies and those of dead targets, which hold GPU memory until then, and Dispose frees
 * the rest.
 */
using PetHost.Engine.Assets;
using PetHost.Engine.Core;
using Raylib_cs;

namespace PetHost.Engine.Raylib;

/// <summary>
/// The GPU copies of off-screen targets: made (cleared to transparent black) the first time a target is
/// drawn into or read, freed when the target is released or destroyed.
/// </summary>
internal sealed class RenderTargetCache : IDisposable
{
    private readonly Dictionary<RenderTexture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<RenderTexture> released = [];

    public int Count => entries.Count;

    public RenderTexture2D Get(RenderTexture target)
    {
        if (entries.TryGetValue(target, out var entry))
        {
            // A copy stored at count 2 is stale once the target's count reads 3.
            if (entry.ReleaseCount == target.ReleaseCount)
            {
                return entry.Gpu;
            }

            Raylib_cs.Raylib.UnloadRenderTexture(entry.Gpu);
        }

        var gpu = Raylib_cs.Raylib.LoadRenderTexture(target.Width, target.Height);
        if (!Raylib_cs.Raylib.IsRenderTextureValid(gpu))
        {
            // Any stale copy was unloaded above; keeping its entry would let Sweep or Dispose
            // unload it twice.
            entries.Remove(target);
            throw new InvalidOperationException($"The GPU could not make a {target.Width}x{target.Height} off-screen target for '{target.Name}'.");
        }

        // EndTextureMode returns drawing to the screen, so call Get before opening a target, not
        // while one is open.
        Raylib_cs.Raylib.BeginTextureMode(gpu);
        Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Raylib_cs.Raylib.EndTextureMode();
        entries[target] = new Entry(gpu, target.ReleaseCount);
        return gpu;
    }

    /// <summary>Frees the copies of released and destroyed targets.</summary>
    public void Sweep()
    {
        released.Clear();
        foreach (var (target, entry) in entries)
        {
            if (!EngineObject.Alive(target) || entry.ReleaseCount != target.ReleaseCount)
            {
                // Gathered first so that entries is not changed while being enumerated.
                released.Add(target);
            }
        }

        foreach (var target in released)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(entries[target].Gpu);
            entries.Remove(target);
        }
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(entry.Gpu);
        }

        entries.Clear();
    }

    private sealed record Entry(RenderTexture2D Gpu, int ReleaseCount);
}
