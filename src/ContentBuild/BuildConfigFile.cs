using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace PetHost.ContentBuild;

/// <summary>The build configuration: a JSON object with "appVer", "resVer" and keys of the game's own.</summary>
internal static class BuildConfigFile
{
    /// <summary>The application and content versions the source's configuration holds.</summary>
    public static (string AppVer, string ResVer) ReadVersions(string path)
    {
        if (!File.Exists(path))
        {
            throw new ContentBuildException(path, "missing: the game needs its build configuration with \"appVer\" and \"resVer\"");
        }

        using var document = JsonSource.Parse(path);
        JsonSource.RequireObject(path, document);
        var appVer = JsonSource.Text(path, document.RootElement, "appVer", string.Empty);
        var resVer = JsonSource.Text(path, document.RootElement, "resVer", string.Empty);
        if (appVer.Length == 0 || resVer.Length == 0)
        {
            throw new ContentBuildException(path, "\"appVer\" and \"resVer\" must be non-empty texts");
        }

        return (appVer, resVer);
    }

    /// <summary>The source configuration with the built versions in place of its own; its other keys stay as they are.</summary>
    public static byte[] WithVersions(string path, string appVer, string resVer)
    {
        JsonObject config;
        try
        {
            config = JsonNode.Parse(File.ReadAllBytes(path), documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }) as JsonObject
                ?? throw new ContentBuildException(path, 1, "must hold a JSON object");
        }
        catch (JsonException e)
        {
            throw new ContentBuildException(path, (e.LineNumber ?? 0) + 1, "not valid JSON: " + e.Message);
        }

        config["appVer"] = appVer;
        config["resVer"] = resVer;
        return Encoding.UTF8.GetBytes(config.ToJsonString());
    }
}
