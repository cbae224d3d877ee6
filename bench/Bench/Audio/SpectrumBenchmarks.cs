/*
 * Measures one spectrum read from a source that is already playing. Setup makes a world current,
 * fills a clip with noise, plays it and steps the world; the benchmark then reads that same source
 * into one reused buffer without stepping again, and cleanup disposes the world before its current
 * scope.
 */
using BenchmarkDotNet.Attributes;
using PetHost.Engine.Assets;
using PetHost.Engine.Audio;
using PetHost.Engine.Core;
using PetHost.Engine.Timing;

namespace PetHost.Bench.Audio;

/// <summary>
/// The level-triggered recorder's spectrum: 1,024 bins of a source playing a 44,100 Hz capture, as it takes
/// once a frame (goal: under 100 us a frame, nothing allocated).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SpectrumBenchmarks
{
    private readonly float[] bins = new float[1024];
    private World world = null!;
    private IDisposable current = null!;
    private AudioSource source = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new ManualClock(0.02));
        current = world.MakeCurrent();
        var clip = AudioClip.Create("capture", 44100 * 10, 1, 44100);
        var samples = new float[clip.Samples];
        var random = new Random(7);
        for (var i = 0; i < samples.Length; i++)
        {
            // Maps a draw from [0, 1) to [-0.3, 0.3): 0.75 becomes 0.5, then 0.15. The fixed seed
            // repeats the noise each run.
            samples[i] = (float)((random.NextDouble() * 2) - 1) * 0.3f;
        }

        clip.SetData(samples, 0);
        source = world.CreateObject("Recorder").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Play();
        for (var i = 0; i < 100; i++)
        {
            world.Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        world.Dispose();
        current.Dispose();
    }

    [Benchmark]
    public float Spectrum_of_1024_bins()
    {
        source.GetSpectrumData(bins, 0, FFTWindow.Rectangular);
        return bins[10];
    }
}
