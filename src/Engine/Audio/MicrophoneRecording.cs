using PetHost.Engine.Assets;
using PetHost.Engine.Audio.Capture;
using PetHost.Engine.Core;

namespace PetHost.Engine.Audio;

/// <summary>One running capture of <see cref="Microphone"/>: moves the device's samples into the clip at the write position.</summary>
internal sealed class MicrophoneRecording
{
    private const int ChunkSamples = 4096;

    private readonly AudioClip clip;
    private readonly IMicrophoneCapture capture;
    private readonly bool loop;
    private readonly IDisposable? framePump;
    private readonly Action forget;
    private readonly float[] chunk = new float[ChunkSamples];

    public MicrophoneRecording(string deviceName, AudioClip clip, IMicrophoneCapture capture, bool loop, World? world, Action forget)
    {
        DeviceName = deviceName;
        this.clip = clip;
        this.capture = capture;
        this.loop = loop;
        this.forget = forget;
        framePump = world?.AddSystem(FramePhase.Input, Pump);
    }

    /// <summary>The device it captures from.</summary>
    public string DeviceName { get; }

    public bool IsActive { get; private set; } = true;

    /// <summary>The clip sample the next captured one goes to.</summary>
    public int Position { get; private set; }

    /// <summary>Takes what the device has captured; a clip filled without looping, or destroyed, ends the capture.</summary>
    public void Pump()
    {
        try
        {
            while (IsActive)
            {
                var room = Math.Min(ChunkSamples, clip.Samples - Position);
                var read = capture.Read(chunk.AsSpan(0, room));
                if (read == 0)
                {
                    return;
                }

                if (!clip.SetData(chunk.AsSpan(0, read), Position))
                {
                    Stop();
                    return;
                }

                Position += read;
                if (Position == clip.Samples)
                {
                    Position = 0;
                    if (!loop)
                    {
                        Stop();
                    }
                }
            }
        }
        catch (Exception exception)
        {
            // A device that fails mid-capture (unplugged) ends the capture; the game goes on.
            EngineLog.LogWarning($"The microphone capture stopped: {exception.Message}");
            Stop();
        }
    }

    public void Stop()
    {
        if (!IsActive)
        {
            return;
        }

        IsActive = false;
        framePump?.Dispose();
        capture.Dispose();
        forget();
    }
}
