namespace PetHost.Engine.UI;

/// <summary>How far a scroll view's content may move.</summary>
public enum ScrollMovementType
{
    /// <summary>Anywhere.</summary>
    Unrestricted = 0,

    /// <summary>The view always lies within the content (content smaller than the view sits at its top left).</summary>
    Clamped = 1,
}
