using System.Numerics;
using PetHost.Engine.Assets;
using PetHost.Engine.Cameras;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Rendering;
using PetHost.Engine.Rendering.Meshes;

namespace PetHost.Engine.Tests.Rendering;

/// <summary>A headless world drawn by a recording renderer, with helpers for cameras and cubes.</summary>
public sealed class SceneFixture : IDisposable
{
    public SceneFixture()
    {
        World = new TestWorld(renderer: Renderer);
    }

    public RecordingRenderer Renderer { get; } = new();

    public TestWorld World { get; }

    /// <summary>A camera at position looking along +z.</summary>
    public Camera AddCamera(string name, Vector3 position, float depth = 0f)
    {
        var camera = World.World.CreateObject(name).AddComponent<Camera>();
        camera.Transform.Position = position;
        camera.Depth = depth;
        return camera;
    }

    /// <summary>A cube at position with an unlit material of the colour.</summary>
    public static SceneObject AddCube(Vector3 position, Color color, int layer = 0)
    {
        var cube = Primitives.CreateCube();
        cube.Transform.Position = position;
        cube.Layer = layer;
        cube.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Shader.Find(Shader.UnlitName)!) { Color = color };
        return cube;
    }

    public void Dispose() => World.Dispose();
}
