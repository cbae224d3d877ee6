namespace PetHost.ContentBuild;

/// <summary>The names of what the build writes; those the host reads are taken from the host's readers.</summary>
internal static class OutputNames
{
    public const string ListFile = BundleSolution.Settings.listFileName;
    public const string ListSignatureFile = BundleSolutionSDK.ListSignature.SignatureFileName;
    public const string BuildFile = BundleSolution.Settings.buildFileName;
    public const string ScriptArchive = "kvt.zip";
    public const string Package = "app.apk";
    public const string StreamingAssets = "StreamingAssets";
    public const string Update = "update";
    public const string VersionDocument = "VersionsCheck/Android";
    public const string PackageBundles = "assets/bundles/";

    /// <summary>The bundle holding the first scene, in the package's engine data (named as the host reads it).</summary>
    public const string FirstSceneBundle = Host.Boot.PackageData.FirstSceneBundle;

    public static readonly string[] Reserved = [ListFile, BuildFile, ScriptArchive, ListSignatureFile];
}
