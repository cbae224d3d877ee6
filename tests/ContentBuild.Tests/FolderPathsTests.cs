/*
 * Checks that containment goes by whole path segments: "..key.pem" is an ordinary name inside the
 * folder, and "/work/game-out" merely shares its leading text. GetFullPath resolves real ".."
 * steps beforehand.
 */
namespace PetHost.ContentBuild.Tests;

public sealed class FolderPathsTests
{
    [Theory]
    [InlineData("/work/game", true)]
    [InlineData("/work/game/key.pem", true)]
    [InlineData("/work/game/..key.pem", true)]
    [InlineData("/work/game/..out/x", true)]
    [InlineData("/work/game/sub/../key.pem", true)]
    [InlineData("/work/key.pem", false)]
    [InlineData("/work/game-out", false)]
    [InlineData("/work/game/../out", false)]
    [InlineData("/other/game/key.pem", false)]
    public void A_path_is_within_the_folder_only_at_or_below_it(string path, bool within) =>
        Assert.Equal(within, FolderPaths.IsWithin("/work/game", Path.GetFullPath(path)));
}
