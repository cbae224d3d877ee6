using System.Numerics;
using System.Runtime.CompilerServices;
using PetHost.Engine.Cameras;
using PetHost.Engine.Core;

namespace PetHost.Engine.Audio;

/// <summary>
/// The sound of one world: its output device and the enabled audio sources, advanced once a frame after the
/// late updates (so moved objects and cameras are where they end up) on the world's unscaled clock, as sound
/// does not slow down with the time scale. The world disposes it when the application quits.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    private static readonly ConditionalWeakTable<World, AudioSystem> Systems = [];
    private readonly World world;
    private readonly List<AudioSource> sources = [];
    private IAudioDevice device = new SilentAudioDevice();

    private AudioSystem(World world)
    {
        this.world = world;
        world.AddSystem(FramePhase.LateUpdate, Step, order: 1000);
        world.Quitting += Dispose;
    }

    /// <summary>
    /// Where the world's sound goes: silence until the host sets a real device. The system owns it and
    /// disposes it when it is replaced or when the application quits.
    /// </summary>
    public IAudioDevice Device
    {
        get => device;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, device))
            {
                return;
            }

            foreach (var source in sources)
            {
                source.ForgetDeviceVoices();
            }

            device.Dispose();
            device = value;
        }
    }

    /// <summary>The audio of a world, made on first use.</summary>
    public static AudioSystem For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Systems.GetValue(world, static w => new AudioSystem(w));
    }

    internal int FrameCount => world.Clock.FrameCount;

    internal void Register(AudioSource source)
    {
        if (!sources.Contains(source))
        {
            sources.Add(source);
        }
    }

    internal void Unregister(AudioSource source) => sources.Remove(source);

    private void Step()
    {
        var delta = world.Clock.UnscaledDeltaTime;
        Vector3? listener = null;
        var listenerLooked = false;
        // A source may stop itself or others while advancing; walk a snapshot.
        foreach (var source in sources.ToArray())
        {
            if (!source.HasVoices)
            {
                continue;
            }

            var gain = 1f;
            if (source.SpatialBlend > 0f)
            {
                if (!listenerLooked)
                {
                    listener = Camera.FindMain(world)?.Transform.Position;
                    listenerLooked = true;
                }

                // Without a listener there is nowhere to measure from: the sound plays unattenuated.
                if (listener is { } ear)
                {
                    var distance = Vector3.Distance(ear, source.Transform.Position);
                    gain = AudioRolloff.Blend(
                        source.SpatialBlend,
                        AudioRolloff.Gain(source.RolloffMode, distance, source.MinDistance, source.MaxDistance));
                }
            }

            try
            {
                source.Advance(delta, gain, device);
            }
            catch (Exception exception)
            {
                EngineLog.LogException(exception);
            }
        }

        try
        {
            device.Update();
        }
        catch (Exception exception)
        {
            EngineLog.LogException(exception);
        }
    }

    /// <summary>Closes the device; the sources fall silent and a later device may still be set.</summary>
    public void Dispose()
    {
        foreach (var source in sources)
        {
            source.ForgetDeviceVoices();
        }

        device.Dispose();
        device = new SilentAudioDevice();
    }
}
