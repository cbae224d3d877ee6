using System.Text.Json;

namespace PetHost.App.Tests;

public sealed class SceneTreeDumpTests
{
    private sealed class Marker : PetHost.Engine.Core.Behaviour;

    [Fact]
    public void Dump_writes_every_node_with_its_state_components_and_children_in_order()
    {
        using var world = new PetHost.Engine.Core.World(new PetHost.Engine.Timing.ManualClock());
        var root = world.CreateObject("UIRoot");
        root.Tag = "UIRoot";
        var normal = world.CreateObject("NormalRoot");
        normal.Transform.SetParent(root.Transform, worldPositionStays: false);
        normal.AddComponent<Marker>();
        var hidden = world.CreateObject("Hidden");
        hidden.Transform.SetParent(root.Transform, worldPositionStays: false);
        hidden.SetActive(false);
        hidden.Layer = 5;

        var path = Path.Combine(Path.GetTempPath(), $"pethost-dump-{Guid.NewGuid():N}.json");
        try
        {
            SceneTreeDump.Write(world, 4, path);
            using var tree = JsonDocument.Parse(File.ReadAllText(path));
            var top = Assert.Single(tree.RootElement.GetProperty("roots").EnumerateArray());
            Assert.Equal("UIRoot", top.GetProperty("tag").GetString());
            var children = top.GetProperty("children").EnumerateArray().ToArray();
            Assert.Equal(["NormalRoot", "Hidden"], children.Select(c => c.GetProperty("name").GetString()));
            Assert.Contains("Marker", children[0].GetProperty("components").EnumerateArray().Select(c => c.GetString()));
            Assert.False(children[1].GetProperty("activeSelf").GetBoolean());
            Assert.False(children[1].GetProperty("activeInHierarchy").GetBoolean());
            Assert.Equal(5, children[1].GetProperty("layer").GetInt32());
            Assert.True(children[0].GetProperty("activeInHierarchy").GetBoolean());
        }
        finally
        {
            File.Delete(path);
        }
    }
}
