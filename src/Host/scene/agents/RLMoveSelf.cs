using System.Numerics;
using PetHost.Engine.Core;

namespace LuaFramework;

/// <summary>A decoration that sways along its local x: out by <see cref="m_offset"/> and back, each way over <see cref="m_time"/>.</summary>
public sealed class RLMoveSelf : Behaviour
{
    public float m_time = 1.5f;

    public float m_offset = 25f;

    /// <summary>The local position when the motion started.</summary>
    public Vector3 m_initPos;

    private AxisShuttle? shuttle;

    /// <summary>Ends the motion and puts the object back where it started.</summary>
    public void Stop()
    {
        shuttle?.Stop();
        Transform.LocalPosition = m_initPos;
    }

    protected override void OnStart()
    {
        m_initPos = Transform.LocalPosition;
        shuttle = new AxisShuttle(Transform, 0);
        shuttle.Start(m_initPos.X + m_offset, m_initPos.X, m_time);
    }

    protected override void OnDestroy() => shuttle?.Stop();
}
