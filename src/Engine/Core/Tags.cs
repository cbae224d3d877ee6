namespace PetHost.Engine.Core;

/// <summary>Tags with a meaning to the engine.</summary>
public static class Tags
{
    /// <summary>The tag of objects nobody tagged.</summary>
    public const string Untagged = "Untagged";

    /// <summary>The tag that marks the main camera.</summary>
    public const string MainCamera = "MainCamera";
}
