using PetHost.App.Tests.Update;
using PetHost.ContentBuild;

namespace PetHost.App.Tests.Boot;

/// <summary>A later content version of the shipped game ("resVer" 1.0.1, a new first-panel title), built for serving.</summary>
internal static class NewerContent
{
    public const string Title = "铲屎官的小猫 · 新版";

    /// <summary>Builds it under folder and returns its update set.</summary>
    public static string Build(string repositoryRoot, string folder)
    {
        var source = Path.Combine(folder, "game");
        UpdateSets.CopyFolder(Path.Combine(repositoryRoot, "game"), source);
        var panel = Path.Combine(source, "Panels", "Main.prefab");
        File.WriteAllText(panel, File.ReadAllText(panel).Replace("\"铲屎官的小猫\"", $"\"{Title}\"", StringComparison.Ordinal));
        var newer = Path.Combine(folder, "newer");
        ContentBuilder.Build(new ContentBuildOptions(source, newer) { ResVersion = "1.0.1" });
        return Path.Combine(newer, "update");
    }
}
