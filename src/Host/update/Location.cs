namespace BundleSolutionSDK;

/// <summary>Where a content file lives. There is no value 0.</summary>
public enum Location
{
    /// <summary>Shipped inside the application package; read-only.</summary>
    Initial = 1,

    /// <summary>Downloaded content that has been applied; overrides <see cref="Initial"/>.</summary>
    Download = 2,

    /// <summary>Staging area for files being downloaded and verified, and the update engine's state files.</summary>
    Update = 3,
}
