/*
 * Cross-checks the names in icons.txt against the SVG files, the attribution text and the icon
 * names quoted in the Lua scripts. ListedIcons supplies the sorted list that both tests start
 * from, and IconName picks the names out of script text. All of it is read from the repository's
 * game folder, without building or running the game.
 */
using System.Text.RegularExpressions;

namespace PetHost.App.Tests.Game;

/// <summary>The game's icon list, the icon files, their attribution and the icons the scripts name agree.</summary>
public sealed partial class GameArtTests
{
    private static readonly string Game = Path.Combine(GameScripts.RepositoryRoot, "game");

    [Fact]
    public void Every_listed_icon_has_its_file_and_attribution_and_no_file_is_unlisted()
    {
        var listed = ListedIcons();
        var files = Directory.GetFiles(Path.Combine(Game, "Assets", "_Resource", "Icons"), "*.svg")
            .Select(file => Path.GetFileNameWithoutExtension(file)).Order(StringComparer.Ordinal).ToList();
        var attribution = File.ReadAllText(Path.Combine(Game, "THIRD_PARTY.md"));

        // ListedIcons sorts but keeps duplicates, so a name listed twice fails here. Both lists
        // are in ordinal order, which lets the next check compare them item by item.
        Assert.Equal(listed.Distinct(), listed);
        Assert.Equal(listed, files);
        var unattributed = listed.Where(name => !attribution.Contains($"`{name}.svg`", StringComparison.Ordinal)).ToList();
        Assert.True(unattributed.Count == 0, "not in THIRD_PARTY.md: " + string.Join(", ", unattributed));
    }

    [Fact]
    public void Every_icon_a_script_names_is_listed()
    {
        var listed = ListedIcons().ToHashSet(StringComparer.Ordinal);
        var named = Directory.GetFiles(Path.Combine(Game, "lua"), "*.lua", SearchOption.AllDirectories)
            .SelectMany(file => IconName().Matches(File.ReadAllText(file)).Select(m => (File: Path.GetFileName(file), Icon: m.Groups["name"].Value)))
            .ToList();

        // If the pattern stopped matching, the check below would pass without having looked at a
        // name.
        Assert.NotEmpty(named);
        var unlisted = named.Where(n => !listed.Contains(n.Icon)).Select(n => $"{n.File}: {n.Icon}").ToList();
        Assert.True(unlisted.Count == 0, "not in icons.txt: " + string.Join(", ", unlisted));
    }

    private static List<string> ListedIcons() =>
        [.. File.ReadAllLines(Path.Combine(Game, "icons.txt"))
            .Where(line => line.Length > 0 && !line.StartsWith('#'))
            .Select(line => line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[0])
            .Order(StringComparer.Ordinal)];

    /// <summary>
    /// Finds a quoted name after "icon =" or as the second argument of Icons.Show: icon = "Fish"
    /// gives Fish. A name put together at run time is not seen.
    /// </summary>
    [GeneratedRegex("(?:\\bicon\\s*=\\s*|Icons\\.Show\\([^,()]+,\\s*)\"(?<name>[^\"]+)\"")]
    private static partial Regex IconName();
}
