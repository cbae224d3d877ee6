using PetHost.Engine.Core;

namespace LuaFramework;

/// <summary>A decoration that bobs along its local z: out by <see cref="m_offset"/> and back, each way over <see cref="m_time"/>.</summary>
public sealed class UpDownSelfMove : Behaviour
{
    public float m_time = 1.5f;

    public float m_offset = 25f;

    private AxisShuttle? shuttle;

    protected override void OnStart()
    {
        var z = Transform.LocalPosition.Z;
        shuttle = new AxisShuttle(Transform, 2);
        shuttle.Start(z + m_offset, z, m_time);
    }

    protected override void OnDestroy() => shuttle?.Stop();
}
