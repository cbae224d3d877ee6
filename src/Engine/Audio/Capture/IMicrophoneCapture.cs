namespace PetHost.Engine.Audio.Capture;

/// <summary>One running capture of a <see cref="IMicrophoneDevice"/>; disposing it stops the capture.</summary>
public interface IMicrophoneCapture : IDisposable
{
    /// <summary>
    /// Moves the mono samples captured since the last call, oldest first and in [-1, 1], into
    /// <paramref name="destination"/>; returns how many. Samples that do not fit wait for the next call.
    /// </summary>
    int Read(Span<float> destination);
}
