using PetHost.Engine.Core;

namespace LuaFramework;

/// <summary>
/// A single instance of <typeparamref name="T"/> per host, made on first use in the current world (see
/// <see cref="WorldSlot{T}"/>). Main thread only.
/// </summary>
public static class Singleton<T>
    where T : class, new()
{
    private static readonly WorldSlot<T> Slot = new();

    public static T Instance => Slot.GetOrCreate(static () => new T());
}
