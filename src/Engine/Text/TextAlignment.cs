namespace PetHost.Engine.Text;

/// <summary>Where a text sits in its rectangle, numbered upper-left (0) to lower-right (8) row by row.</summary>
public enum TextAlignment
{
    UpperLeft = 0,
    UpperCenter = 1,
    UpperRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    LowerLeft = 6,
    LowerCenter = 7,
    LowerRight = 8,
}
