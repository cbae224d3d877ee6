using System.Numerics;
using PetHost.Engine.Core;

namespace LuaFramework;

/// <summary>Blinks an element (a "new" badge): it vanishes and comes back every <see cref="hideTimer"/> seconds.</summary>
public sealed class HideSel : Behaviour
{
    public float hideTimer = 2f;
    public bool show = true;
    public float delTime;
    public Vector3 scale;

    protected override void OnCreate() => scale = Transform.LocalScale;

    protected override void OnUpdate()
    {
        delTime += Time.DeltaTime;
        if (delTime <= hideTimer)
        {
            return;
        }

        delTime = 0;
        show = !show;
        Transform.LocalScale = show ? scale : Vector3.Zero;
    }
}
