namespace BundleSolutionSDK;

/// <summary>How much the update engine checks by hashing.</summary>
public enum VerifyMode
{
    /// <summary>Trusts the list stored in <see cref="Location.Download"/> and copies staged files unhashed.</summary>
    Relaxed = 0,

    /// <summary>Hashes every file involved: local content, staged files and copied files.</summary>
    Strict = 1,
}
