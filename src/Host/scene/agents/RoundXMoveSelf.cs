using PetHost.Engine.Core;

namespace LuaFramework;

/// <summary>As <see cref="RoundMoveSelf"/>, along local x with <see cref="m_offsetx"/>.</summary>
public sealed class RoundXMoveSelf : Behaviour
{
    public float m_time = 1.5f;

    public float m_offsetx = 5f;

    /// <summary>Seconds before the first move.</summary>
    public float delTime;

    private AxisShuttle? shuttle;

    protected override void OnStart()
    {
        var x = Transform.LocalPosition.X;
        shuttle = new AxisShuttle(Transform, 0);
        shuttle.Start(x + m_offsetx, x - m_offsetx, m_time, delTime);
    }

    protected override void OnDestroy() => shuttle?.Stop();
}
