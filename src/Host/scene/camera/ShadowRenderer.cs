using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.Rendering;

namespace LuaFramework;

/// <summary>
/// Keeps a planar shadow lying on its plane along the light: each frame after animation it sets the
/// <see cref="PlanarShadow"/> on its object (adding one when there is none) to the flattening matrix of
/// <see cref="planeNormal"/>, <see cref="planeD"/> and the class-wide <see cref="LightDir"/>.
/// </summary>
public sealed class ShadowRenderer : Behaviour
{
    private static Vector3 _globalLightDir = -Vector3.UnitY;

    /// <summary>The receiving plane's normal: the plane holds the points p with normal · p + <see cref="planeD"/> = 0.</summary>
    public Vector3 planeNormal = Vector3.UnitY;

    /// <summary>The receiving plane's offset (minus its height, for a floor facing up).</summary>
    public float planeD;

    /// <summary>0 for a directional light (<see cref="LightDir"/> is the way it shines), 1 for a point light (it is the light's position).</summary>
    public float pointFlag;

    private PlanarShadow? shadow;

    /// <summary>The light every shadow follows; straight down until set.</summary>
    public static Vector3 LightDir
    {
        get => _globalLightDir;
        set => _globalLightDir = value;
    }

    /// <summary>The shadow drawn, on this object.</summary>
    public PlanarShadow Shadow => shadow ??= GetComponent<PlanarShadow>() ?? SceneObject.AddComponent<PlanarShadow>();

    /// <summary>
    /// The matrix that flattens geometry onto the plane (planeNormal, D) along the light (lightDir, pointFlag):
    /// (P · L) × identity − L Pᵀ. It is returned for the engine's row vectors (p × M, then divided by w), so it
    /// is the transpose of that column-vector form.
    /// </summary>
    public static Matrix4x4 UpdateShadowMatrix(Vector3 planeNormal, float D, Vector3 lightDir, float pointFlag)
    {
        var plane = new Vector4(planeNormal, D);
        var light = new Vector4(lightDir, pointFlag);
        var dot = Vector4.Dot(plane, light);
        var m = new Matrix4x4();
        for (var row = 0; row < 4; row++)
        {
            for (var column = 0; column < 4; column++)
            {
                // Column-vector entry [row][column] lands at [column][row] for row vectors.
                m[column, row] = (row == column ? dot : 0f) - (light[row] * plane[column]);
            }
        }

        return m;
    }

    /// <summary><see cref="UpdateShadowMatrix(Vector3, float, Vector3, float)"/> with the class-wide <see cref="LightDir"/>.</summary>
    public static Matrix4x4 UpdateShadowMatrix(Vector3 planeNormal, float D, float pointFlag) =>
        UpdateShadowMatrix(planeNormal, D, _globalLightDir, pointFlag);

    protected override void OnLateUpdate() => Shadow.ShadowMatrix = UpdateShadowMatrix(planeNormal, planeD, pointFlag);
}
