namespace PetHost.Engine.UI;

/// <summary>Which way a slider's value grows.</summary>
public enum SliderDirection
{
    /// <summary>Fills from the left.</summary>
    LeftToRight = 0,

    /// <summary>Fills from the right.</summary>
    RightToLeft = 1,

    /// <summary>Fills from the bottom.</summary>
    BottomToTop = 2,

    /// <summary>Fills from the top.</summary>
    TopToBottom = 3,
}
