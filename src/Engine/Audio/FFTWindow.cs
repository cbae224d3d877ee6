namespace PetHost.Engine.Audio;

/// <summary>The window a spectrum is taken through (<see cref="AudioSource.GetSpectrumData"/>).</summary>
public enum FFTWindow
{
    /// <summary>No shaping: every sample counts fully.</summary>
    Rectangular = 0,

    /// <summary>A triangle falling to 0 at both ends.</summary>
    Triangle = 1,

    /// <summary>Raised cosine that stays at 0.08 at the ends.</summary>
    Hamming = 2,

    /// <summary>Raised cosine falling to 0 at the ends.</summary>
    Hanning = 3,

    /// <summary>Three-term cosine window with low side lobes.</summary>
    Blackman = 4,

    /// <summary>Four-term cosine window with very low side lobes.</summary>
    BlackmanHarris = 5,
}
