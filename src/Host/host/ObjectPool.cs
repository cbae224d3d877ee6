using PetHost.Engine.Core;

namespace LuaFramework;

/// <summary>
/// A last-in, first-out pool of free elements with optional callbacks on get and release. It never makes
/// elements itself: the owner releases what it made and keeps <see cref="countAll"/>.
/// </summary>
public sealed class ObjectPool<T>
    where T : class
{
    private readonly Stack<T> m_Stack = new();
    private readonly Action<T>? m_ActionOnGet;
    private readonly Action<T>? m_ActionOnRelease;

    public ObjectPool(Action<T>? actionOnGet, Action<T>? actionOnRelease)
    {
        m_ActionOnGet = actionOnGet;
        m_ActionOnRelease = actionOnRelease;
    }

    /// <summary>Every element the owner counts as belonging to the pool; the pool itself never changes it.</summary>
    public int countAll { get; set; }

    public int countActive => countAll - countInactive;

    public int countInactive => m_Stack.Count;

    /// <summary>Takes the most recently released element and runs the get callback on it.</summary>
    /// <exception cref="InvalidOperationException">The pool is empty.</exception>
    public T Get()
    {
        var element = m_Stack.Pop();
        m_ActionOnGet?.Invoke(element);
        return element;
    }

    /// <summary>
    /// Runs the release callback and keeps the element. Releasing the element that is already on top is
    /// reported as an error, and the element is still kept a second time.
    /// </summary>
    public void Release(T element)
    {
        if (m_Stack.Count > 0 && ReferenceEquals(m_Stack.Peek(), element))
        {
            EngineLog.LogError("Internal error. Trying to destroy object that is already released to pool.");
        }

        m_ActionOnRelease?.Invoke(element);
        m_Stack.Push(element);
    }
}
