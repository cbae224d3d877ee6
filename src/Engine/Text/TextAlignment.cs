namespace PetHost.Engine.Text;

/// <summary>Where a text sits in its rectangle, numbered upper-left (0) to lower-right (8) row by row.</summary>
public enum TextAlignment
{
    /// <summary>Top edge, left.</summary>
    UpperLeft = 0,

    /// <summary>Top edge, centred.</summary>
    UpperCenter = 1,

    /// <summary>Top edge, right.</summary>
    UpperRight = 2,

    /// <summary>Centred vertically, left.</summary>
    MiddleLeft = 3,

    /// <summary>Centred both ways.</summary>
    MiddleCenter = 4,

    /// <summary>Centred vertically, right.</summary>
    MiddleRight = 5,

    /// <summary>Bottom edge, left.</summary>
    LowerLeft = 6,

    /// <summary>Bottom edge, centred.</summary>
    LowerCenter = 7,

    /// <summary>Bottom edge, right.</summary>
    LowerRight = 8,
}
