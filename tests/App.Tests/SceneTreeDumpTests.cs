/*
 * Builds a small world of objects in code, dumps it to a JSON file in the temp folder and reads
 * that file back. The single test goes through three stages: create and parent the nodes, let
 * SceneTreeDump.Write write the tree, then check the parsed document. The assertions pick nodes by
 * index, so the order of the SetParent calls matters: NormalRoot comes before Hidden, and the text
 * before the slider.
 */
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
        var label = world.CreateObject("_ProgressText", rectTransform: true);
        label.Transform.SetParent(normal.Transform, worldPositionStays: false);
        label.AddComponent<PetHost.Engine.UI.Text>().Content = "解压完成70%";
        var bar = world.CreateObject("_Slider_01", rectTransform: true);
        bar.Transform.SetParent(normal.Transform, worldPositionStays: false);
        bar.AddComponent<PetHost.Engine.UI.Slider>().Value = 0.7f;
        var hidden = world.CreateObject("Hidden");
        hidden.Transform.SetParent(root.Transform, worldPositionStays: false);
        hidden.SetActive(false);
        hidden.Layer = 5;

        var path = Path.Combine(Path.GetTempPath(), $"pethost-dump-{Guid.NewGuid():N}.json");
        try
        {
            SceneTreeDump.Write(world, 4, path);
            using var tree = JsonDocument.Parse(File.ReadAllText(path));
            // Five objects were created but four have a parent, so a node written at the top level
            // as well as under its parent would fail here.
            var top = Assert.Single(tree.RootElement.GetProperty("roots").EnumerateArray());
            Assert.Equal("UIRoot", top.GetProperty("tag").GetString());
            var children = top.GetProperty("children").EnumerateArray().ToArray();
            Assert.Equal(["NormalRoot", "Hidden"], children.Select(c => c.GetProperty("name").GetString()));
            Assert.Contains("Marker", children[0].GetProperty("components").EnumerateArray().Select(c => c.GetString()));
            Assert.False(children[1].GetProperty("activeSelf").GetBoolean());
            Assert.False(children[1].GetProperty("activeInHierarchy").GetBoolean());
            Assert.Equal(5, children[1].GetProperty("layer").GetInt32());
            Assert.True(children[0].GetProperty("activeInHierarchy").GetBoolean());
            var grandchildren = children[0].GetProperty("children").EnumerateArray().ToArray();
            Assert.Equal("解压完成70%", grandchildren[0].GetProperty("text").GetString());
            // The property has to be missing altogether, since TryGetProperty also returns true
            // for a property whose value is JSON null.
            Assert.False(grandchildren[0].TryGetProperty("slider", out _));
            // The value was set as a float, and 0.7f widened to double is about 0.69999999, so the
            // comparison rounds to 5 decimals.
            Assert.Equal(0.7, grandchildren[1].GetProperty("slider").GetDouble(), 5);
            Assert.False(children[1].TryGetProperty("text", out _));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
