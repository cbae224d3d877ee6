using LuaFramework;

namespace PetHost.ContentBuild;

/// <summary>Reads the game folder's settings file with the host's own reader, so both sides agree on every key.</summary>
internal static class GameSettingsFile
{
    /// <exception cref="ContentBuildException">The file is missing or cannot serve; the message names it.</exception>
    public static GameSettings Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!File.Exists(path))
        {
            throw new ContentBuildException(path, "missing: the game needs its settings file with at least \"archivePassword\"");
        }

        using var stream = File.OpenRead(path);
        try
        {
            return GameSettings.Parse(stream);
        }
        catch (InvalidDataException e) when (e.InnerException is System.Text.Json.JsonException json)
        {
            throw new ContentBuildException(path, (json.LineNumber ?? 0) + 1, e.Message);
        }
        catch (InvalidDataException e)
        {
            throw new ContentBuildException(path, e.Message);
        }
    }
}
