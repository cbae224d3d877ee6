using PetHost.Engine.Core;

namespace PetHost.Engine.Scenes;

/// <summary>An open scene of a world: its name, the asset path it came from and its root objects.</summary>
public sealed class Scene
{
    internal Scene(World world, int id, string name, string path)
    {
        World = world;
        Id = id;
        Name = name;
        Path = path;
    }

    /// <summary>The world the scene is open in.</summary>
    public World World { get; }

    /// <summary>The scene id its top-level objects carry (<see cref="SceneObject.SceneId"/>).</summary>
    public int Id { get; }

    /// <summary>The scene's own name: its file name without extension.</summary>
    public string Name { get; }

    /// <summary>The asset path of the scene description.</summary>
    public string Path { get; }

    /// <summary>False once a single-mode load has replaced the scene.</summary>
    public bool IsLoaded { get; internal set; } = true;

    /// <summary>The scene's top-level objects, in order.</summary>
    public SceneObject[] GetRootObjects() => World.GetRootObjects(Id);

    /// <inheritdoc/>
    public override string ToString() => Name;
}
