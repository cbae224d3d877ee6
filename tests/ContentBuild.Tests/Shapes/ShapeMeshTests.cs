using PetHost.Engine.Assets;
using PetHost.Engine.Bundles;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Timing;

namespace PetHost.ContentBuild.Tests.Shapes;

public sealed class ShapeMeshTests : IDisposable
{
    private const string Source = "Assets/_Resource/Room/Bowl.mesh.json";
    private readonly GameFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void A_shape_description_builds_into_a_coloured_mesh_under_its_name_without_json()
    {
        fixture.Write(Source, """
            {"parts": [
              {"shape": "box", "size": [2, 1, 4], "position": [0, 0.5, 0], "color": [1, 0, 0, 1]},
              {"shape": "cylinder", "radius": 0.5, "height": 1, "segments": 8, "position": [3, 0, 0], "rotation": [0, 0, 90], "color": [0, 1, 0]},
              {"shape": "sphere", "radius": 1, "scale": [1, 0.5, 1], "segments": 6, "rings": 4, "position": [0, 5, 0]}
            ]}
            """);
        fixture.Build(fixture.Out());

        using var world = new World(new ManualClock());
        var bundle = BundleCatalog.For(world).LoadFromFile(Path.Combine(fixture.Out(), "StreamingAssets", "bundles", "room"))!;
        var mesh = bundle.LoadAsset<Mesh>("Assets/_Resource/Room/Bowl.mesh")!;
        // A box's 24 corners, a cylinder's 18 side vertices and two 9-vertex caps, a sphere's 7 × 5 grid.
        Assert.Equal(24 + 18 + 18 + 35, mesh.VertexCount);
        var vertices = mesh.Vertices;
        var colors = mesh.Colors;
        Assert.All(vertices[..24], v => Assert.True(MathF.Abs(v.X) <= 1 && v.Y is >= 0 and <= 1 && MathF.Abs(v.Z) <= 2));
        Assert.All(colors[..24], c => Assert.Equal(Color.Red, c));
        // Laid on its side about z, the cylinder's axis runs along x, one unit long around x = 3.
        Assert.All(vertices[24..60], v => Assert.InRange(v.X, 2.5f - 1e-5f, 3.5f + 1e-5f));
        Assert.All(colors[24..60], c => Assert.Equal(Color.Green, c));
        // The squashed sphere is half as tall as wide; its normals are unit length.
        Assert.Equal(5.5f, vertices[60..].Max(v => v.Y), 4);
        Assert.Equal(1f, vertices[60..].Max(v => v.X), 4);
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 4));
        Assert.Equal(0, mesh.Triangles.Length % 3);
        Assert.All(mesh.Triangles, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
        Assert.False(bundle.Contains(Source));
    }

    [Theory]
    [InlineData("[]", "parts")]
    [InlineData("""{"parts": [{"shape": "cone", "radius": 1}]}""", "parts[0].shape")]
    [InlineData("""{"parts": [{"shape": "box", "size": [1, 0, 1]}]}""", "parts[0].size")]
    [InlineData("""{"parts": [{"shape": "box", "size": [1, 1, 1]}, {"shape": "cylinder", "height": 1}]}""", "parts[1].radius")]
    [InlineData("""{"parts": [{"shape": "sphere", "radius": 1, "segments": 2.5}]}""", "parts[0].segments")]
    [InlineData("""{"parts": [{"shape": "box", "size": [1, 1, 1], "color": "red"}]}""", "parts[0].color")]
    [InlineData("""{"parts": [""", "JSON")]
    public void A_faulty_description_fails_naming_the_file_and_the_part(string json, string detail)
    {
        fixture.Write(Source, json);
        var error = Assert.Throws<ContentBuildException>(() => fixture.Build(fixture.Out()));
        Assert.Contains("Bowl.mesh.json", error.Message, StringComparison.Ordinal);
        Assert.Contains(detail, error.Message, StringComparison.Ordinal);
    }
}
