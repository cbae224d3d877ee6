using PetHost.Engine.Core;
using PetHost.Engine.Physics;

namespace LuaFramework;

/// <summary>Relays the entering of a 2D trigger to a script callback.</summary>
public sealed class ColliderAgent2D : Behaviour, ITrigger2DHandler
{
    public Action<Collider2D>? onCollision2DEnter;

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (onCollision2DEnter is not null && Alive(other))
        {
            onCollision2DEnter(other);
        }
    }
}
