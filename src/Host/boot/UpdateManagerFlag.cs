namespace LuaFramework;

/// <summary>The update driver's state, from the update phase to the finished boot.</summary>
public enum UpdateManagerFlag
{
    /// <summary>Update phase (the initial state).</summary>
    Update = 0,

    /// <summary>The post-update step is running.</summary>
    UnCompress = 1,

    /// <summary>The scripts were extracted; the next frame finishes the boot.</summary>
    UnCompressExit = 2,

    /// <summary>The boot finished and the exit callback ran.</summary>
    ResourcesInit = 3,
}
