/*
 * Checks that a material set on a UI graphic reaches the draw commands of that graphic and no
 * others, and that shader lookup gives null for an unknown or null name.
 */
using PetHost.Engine.Assets;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Tests.UI;
using PetHost.Engine.UI;

namespace PetHost.Engine.Tests.Rendering;

public sealed class UIMaterialTests
{
    [Fact]
    public void A_graphics_material_reaches_its_own_draw_commands_only()
    {
        using var scene = new UITestScene(960, 540);
        var grey = new Material(Shader.Find(Shader.UIGrayName)!);
        var shaded = UINodes.Node(scene.Canvas, "shaded", 0, 0, 100, 100).AddComponent<Image>();
        shaded.Material = grey;
        var label = UINodes.Node(shaded, "label", 0, 0, 100, 20).AddComponent<PetHost.Engine.UI.Text>();
        label.Content = "灰";
        label.Material = grey;
        UINodes.Node(scene.Canvas, "plain", 0, 0, 10, 10).AddComponent<Image>().Color = Color.Red;

        scene.World.Step();

        // Commands come parent first, then its child, then the next sibling. The null belongs to
        // the plain image, so the grey material does not leak into graphics drawn later.
        Assert.Equal([grey, grey, null], scene.Renderer.Frame.Commands.Select(c => c.Material));
    }

    [Fact]
    public void An_unknown_shader_is_not_found()
    {
        Assert.Null(Shader.Find("Custom/Nothing"));
        Assert.Null(Shader.Find(null));
        Assert.Equal(Shader.UICullRectName, Shader.Find("UI/CullRect")!.Name);
    }
}
