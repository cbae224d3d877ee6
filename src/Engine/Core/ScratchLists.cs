namespace PetHost.Engine.Core;

/// <summary>
/// Reusable lists for per-frame work that may run again while it runs (a raycast filter that raycasts): each
/// caller rents its own list and gives it back, so steady frames allocate none and nested calls never share.
/// </summary>
internal sealed class ScratchLists<T>
{
    private readonly Stack<List<T>> spare = new();

    public List<T> Rent() => spare.TryPop(out var list) ? list : [];

    public void Return(List<T> list)
    {
        list.Clear();
        spare.Push(list);
    }
}
