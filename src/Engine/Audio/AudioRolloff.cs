namespace PetHost.Engine.Audio;

/// <summary>Distance attenuation of spatial sources.</summary>
public static class AudioRolloff
{
    /// <summary>The gain (0..1) of a fully spatial source at distance from the listener.</summary>
    public static float Gain(AudioRolloffMode mode, float distance, float minDistance, float maxDistance)
    {
        var min = MathF.Max(minDistance, 0f);
        var max = MathF.Max(maxDistance, min);
        if (!(distance > min))
        {
            return 1f;
        }

        var clamped = MathF.Min(distance, max);
        return mode switch
        {
            AudioRolloffMode.Linear => max > min ? 1f - ((clamped - min) / (max - min)) : 0f,
            // A zero minimum distance would divide by zero; such a source is silent beyond it.
            _ => min > 0f ? min / clamped : 0f,
        };
    }

    /// <summary>The gain of a source blended between unattenuated (blend 0) and fully spatial (blend 1).</summary>
    public static float Blend(float spatialBlend, float spatialGain)
    {
        var blend = Math.Clamp(spatialBlend, 0f, 1f);
        return 1f + ((spatialGain - 1f) * blend);
    }
}
