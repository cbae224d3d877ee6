using System.Text.Json;

namespace PetHost.App.Tests.Boot;

/// <summary>A scene tree written by `pethost run --dump`, with lookups by "/"-path from a root.</summary>
internal sealed class SceneDump
{
    private readonly JsonElement roots;

    private SceneDump(JsonElement roots) => this.roots = roots;

    public static SceneDump Read(string file)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(file));
        return new SceneDump(document.RootElement.GetProperty("roots").Clone());
    }

    /// <summary>The node at "Root/Child/...", or none.</summary>
    public JsonElement? Find(string path)
    {
        var names = path.Split('/');
        JsonElement? node = roots.EnumerateArray().FirstOrDefault(r => r.GetProperty("name").GetString() == names[0]);
        foreach (var name in names.Skip(1))
        {
            if (node is not { ValueKind: JsonValueKind.Object } current)
            {
                return null;
            }

            node = current.GetProperty("children").EnumerateArray().FirstOrDefault(c => c.GetProperty("name").GetString() == name);
        }

        return node is { ValueKind: JsonValueKind.Object } ? node : null;
    }

    /// <summary>The label text of the node at path; fails the test when there is no such labelled node.</summary>
    public string Text(string path) =>
        Find(path)?.GetProperty("text").GetString() ?? throw new Xunit.Sdk.XunitException($"no node '{path}' in the dump");

    public bool IsActive(string path) =>
        Find(path)?.GetProperty("activeInHierarchy").GetBoolean() ?? throw new Xunit.Sdk.XunitException($"no node '{path}' in the dump");
}
