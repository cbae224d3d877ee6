using PetHost.Engine.Core;

namespace LuaFramework;

/// <summary>
/// A decoration that swings along its local z around where it started: after <see cref="delTime"/> to start
/// + <see cref="m_offsetz"/>, then to start − <see cref="m_offsetz"/>, and back and forth, each move over
/// <see cref="m_time"/>.
/// </summary>
public sealed class RoundMoveSelf : Behaviour
{
    public float m_time = 1.5f;

    public float m_offsetz = 5f;

    /// <summary>Seconds before the first move.</summary>
    public float delTime;

    private AxisShuttle? shuttle;

    protected override void OnStart()
    {
        var z = Transform.LocalPosition.Z;
        shuttle = new AxisShuttle(Transform, 2);
        shuttle.Start(z + m_offsetz, z - m_offsetz, m_time, delTime);
    }

    protected override void OnDestroy() => shuttle?.Stop();
}
