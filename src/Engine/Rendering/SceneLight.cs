using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;

namespace PetHost.Engine.Rendering;

/// <summary>
/// The light a scene is shaded with, in place of the renderer's own: a directional light shining along this
/// node's forward, in <see cref="Color"/>, plus an even <see cref="Ambient"/>. The first enabled one on an
/// active object (in hierarchy order) lights every camera of its world; with none, the renderer's
/// <see cref="CameraPassBuilder.Lighting"/> does.
/// </summary>
public sealed class SceneLight : Behaviour
{
    [PersistentField]
    private Color color = Color.White;

    [PersistentField]
    private Color ambient = SceneLighting.Default.Ambient;

    /// <summary>The directional light's colour (components above 1 brighten).</summary>
    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>The light that reaches every surface, whatever way it faces.</summary>
    public Color Ambient
    {
        get => ambient;
        set => ambient = value;
    }

    /// <summary>The lighting this light gives now.</summary>
    public SceneLighting Lighting => new(Transform.Forward, color, ambient);
}
