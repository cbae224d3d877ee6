namespace LuaFramework;

/// <summary>Keeps the network connections the game opens, so that <see cref="Unload"/> can close them all.</summary>
public sealed class NetworkManager : Manager
{
    private readonly List<IDisposable> connections = [];

    public int ConnectionCount => connections.Count;

    /// <summary>Takes ownership of a connection until <see cref="Unload"/>.</summary>
    public void Track(IDisposable connection)
    {
        ArgumentNullException.ThrowIfNull(connection);
        connections.Add(connection);
    }

    /// <summary>Closes and forgets every connection.</summary>
    public void Unload()
    {
        var open = connections.ToArray();
        connections.Clear();
        foreach (var connection in open)
        {
            connection.Dispose();
        }
    }

    protected override void OnDestroy() => Unload();
}
