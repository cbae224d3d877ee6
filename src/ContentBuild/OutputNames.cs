namespace PetHost.ContentBuild;

/// <summary>The names of what the build writes.</summary>
internal static class OutputNames
{
    public const string ListFile = "_list";
    public const string BuildFile = "_build";
    public const string ScriptArchive = "kvt.zip";
    public const string Package = "app.apk";
    public const string StreamingAssets = "StreamingAssets";
    public const string Update = "update";
    public const string VersionDocument = "VersionsCheck/Android";
    public const string PackageBundles = "assets/bundles/";
    public const string PackageData = "assets/bin/Data/";

    /// <summary>The bundle holding the first scene, in the package's engine data.</summary>
    public const string FirstSceneBundle = "firstscene";

    public static readonly string[] Reserved = [ListFile, BuildFile, ScriptArchive, ListFile + ".sig"];
}
