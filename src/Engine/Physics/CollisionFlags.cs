namespace PetHost.Engine.Physics;

/// <summary>Where a character controller's last move touched something.</summary>
[Flags]
public enum CollisionFlags
{
    /// <summary>The move touched nothing.</summary>
    None = 0,

    /// <summary>Something at the sides (a wall).</summary>
    Sides = 1,

    /// <summary>Something above (a ceiling).</summary>
    Above = 2,

    /// <summary>Something below (the ground).</summary>
    Below = 4,
}
