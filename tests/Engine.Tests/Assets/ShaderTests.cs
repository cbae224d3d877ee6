/*
 * Checks how shaders are looked up by name, how a material takes its properties from a shader, and
 * what the grey and crop effects compute for single colours and points. The material tests get
 * their shaders from Shader.Find, so they depend on the lookup that the first two tests cover.
 * ShaderEffects is called directly with plain values, without any drawing.
 */
using System.Numerics;
using PetHost.Engine.Assets;
using PetHost.Engine.Mathematics;

namespace PetHost.Engine.Tests.Assets;

public sealed class ShaderTests
{
    [Theory]
    [InlineData("Standard")]
    [InlineData("Unlit/Texture")]
    [InlineData("Custom/UI-Gray")]
    [InlineData("UI/CullRect")]
    public void Built_in_shaders_are_found_by_name(string name)
    {
        var shader = Shader.Find(name);

        Assert.NotNull(shader);
        Assert.Equal(name, shader.Name);
        Assert.Same(shader, Shader.Find(name));
    }

    /// <summary>
    /// Names match by exact case, so "ui/cullrect" misses "UI/CullRect"; an empty or null name
    /// gives null instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("Custom/Missing")]
    [InlineData("ui/cullrect")]
    [InlineData("")]
    [InlineData(null)]
    public void Unknown_shader_is_none(string? name) => Assert.Null(Shader.Find(name));

    [Fact]
    public void Material_from_the_crop_shader_takes_its_properties_and_keeps_set_values()
    {
        var material = new Material(Shader.Find("UI/CullRect")!);

        Assert.Equal("UI/CullRect", material.ShaderName);
        Assert.Same(Shader.Find("UI/CullRect"), material.Shader);
        Assert.True(material.HasProperty("_OriWigth") && material.HasProperty("_OriHigh") && material.HasProperty("_CullRect"));
        Assert.False(material.HasProperty("_Missing"));
        Assert.Equal(Color.White, material.Color);

        material.SetFloat("_OriWigth", 300f);
        material.SetFloat("_OriHigh", 200f);
        material.SetVector("_CullRect", new Vector4(50f, 250f, 0f, 200f));
        material.SetColor("_Color", Color.Red);

        Assert.Equal((300f, 200f), (material.GetFloat("_OriWigth"), material.GetFloat("_OriHigh")));
        Assert.Equal(new Vector4(50f, 250f, 0f, 200f), material.GetVector("_CullRect"));
        Assert.Equal(Color.Red, material.GetColor("_Color"));
        Assert.Equal(300f, new Material(material).GetFloat("_OriWigth"));
    }

    /// <summary>
    /// A material may carry a name that no shader has; assigning a shader later replaces that name
    /// with the shader's own.
    /// </summary>
    [Fact]
    public void Material_of_an_unknown_shader_name_has_no_shader_object_until_one_is_set()
    {
        var material = new Material("Custom/Missing");

        Assert.Null(material.Shader);
        material.Shader = Shader.Find("Custom/UI-Gray");
        Assert.Equal("Custom/UI-Gray", material.ShaderName);
    }

    /// <summary>
    /// Grey is 0.299 R + 0.587 G + 0.114 B: for the last case 0.0598 + 0.2348 + 0.0684 = 0.363.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 1f)]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 0.299f)]
    [InlineData(0f, 1f, 0f, 0.587f)]
    [InlineData(0f, 0f, 1f, 0.114f)]
    [InlineData(0.2f, 0.4f, 0.6f, 0.363f)]
    public void Grey_keeps_brightness_and_alpha(float r, float g, float b, float grey)
    {
        var result = ShaderEffects.Gray(new Color(r, g, b, 0.5f));

        Assert.Equal(grey, result.R, 4);
        Assert.Equal((result.R, result.R, 0.5f), (result.G, result.B, result.A));
    }

    /// <summary>
    /// The rectangle is (min x, max x, min y, max y), here x 50 to 250 and y 0 to 200. Its edges
    /// count as inside; 49.9 and 200.1 miss by 0.1.
    /// </summary>
    [Theory]
    [InlineData(50f, 0f, true)]
    [InlineData(250f, 200f, true)]
    [InlineData(49.9f, 100f, false)]
    [InlineData(100f, 200.1f, false)]
    public void Crop_keeps_only_points_inside_the_rectangle(float x, float y, bool inside) =>
        Assert.Equal(inside, ShaderEffects.InsideCullRect(new Vector2(x, y), new Vector4(50f, 250f, 0f, 200f)));
}
