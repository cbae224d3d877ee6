namespace PetHost.Engine.Device;

/// <summary>The emulated device a run pretends to be.</summary>
public enum DeviceProfileKind
{
    /// <summary>An Android phone: the game's home platform and the default.</summary>
    Android = 0,

    /// <summary>An iPhone.</summary>
    Ios = 1,

    /// <summary>A desktop player, not a phone.</summary>
    Desktop = 2,
}
