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
        Folders.Copy(Path.Combine(repositoryRoot, "game"), source);
        Retitle(source, Title);
        var newer = Path.Combine(folder, "newer");
        ContentBuilder.Build(new ContentBuildOptions(source, newer) { ResVersion = "1.0.1" });
        return Path.Combine(newer, "update");
    }

    /// <summary>
    /// Gives the first panel of a copy of the game's sources another title: its label holds the text key
    /// "title", and a label text that is no key shows as it stands.
    /// </summary>
    public static void Retitle(string gameSource, string title)
    {
        const string Shipped = "\"content\": \"title\"";
        var panel = Path.Combine(gameSource, "Panels", "Room.prefab");
        var text = File.ReadAllText(panel);
        Assert.Contains(Shipped, text, StringComparison.Ordinal);
        File.WriteAllText(panel, text.Replace(Shipped, $"\"content\": \"{title}\"", StringComparison.Ordinal));
    }
}
