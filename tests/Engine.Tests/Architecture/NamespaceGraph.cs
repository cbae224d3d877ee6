namespace PetHost.Engine.Tests.Architecture;

/// <summary>
/// Which namespaces of a built assembly use which (<see cref="NamespaceReferences"/> reads them), with one reference
/// kept per pair to show the use, and the cycles among them.
/// </summary>
internal sealed class NamespaceGraph
{
    private readonly SortedDictionary<string, SortedDictionary<string, string>> edges = new(StringComparer.Ordinal);

    private NamespaceGraph() { }

    /// <summary>Every namespace with types -> the namespaces it uses, each with one reference that shows the use.</summary>
    public IReadOnlyDictionary<string, SortedDictionary<string, string>> Edges => edges;

    public static NamespaceGraph Load(string assemblyPath)
    {
        var graph = new NamespaceGraph();
        NamespaceReferences.Read(assemblyPath, graph.AddNamespace, graph.AddUse);
        return graph;
    }

    /// <summary>The groups of two or more namespaces that reach each other (strongly connected), each sorted.</summary>
    public IReadOnlyList<IReadOnlyList<string>> Cycles()
    {
        // Tarjan's algorithm; the graph has a few dozen nodes, so recursion depth is no concern.
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var groups = new List<IReadOnlyList<string>>();

        void Visit(string node)
        {
            index[node] = low[node] = index.Count;
            stack.Push(node);
            onStack.Add(node);
            foreach (var next in edges[node].Keys)
            {
                if (!index.TryGetValue(next, out var nextIndex))
                {
                    Visit(next);
                    low[node] = Math.Min(low[node], low[next]);
                }
                else if (onStack.Contains(next))
                {
                    low[node] = Math.Min(low[node], nextIndex);
                }
            }

            if (low[node] != index[node])
            {
                return;
            }

            var group = new List<string>();
            string member;
            do
            {
                member = stack.Pop();
                onStack.Remove(member);
                group.Add(member);
            }
            while (member != node);

            if (group.Count > 1)
            {
                groups.Add(group.Order(StringComparer.Ordinal).ToList());
            }
        }

        foreach (var node in edges.Keys)
        {
            if (!index.ContainsKey(node))
            {
                Visit(node);
            }
        }

        return groups;
    }

    /// <summary>A shortest closed path from <paramref name="start"/> back to itself, or empty when there is none.</summary>
    public IReadOnlyList<string> ShortestCycleThrough(string start)
    {
        var cameFrom = new Dictionary<string, string>();
        var queue = new Queue<string>();
        queue.Enqueue(start);
        while (queue.Count > 0)
        {
            var node = queue.Dequeue();
            foreach (var next in edges[node].Keys)
            {
                if (next == start)
                {
                    var path = new List<string> { start };
                    for (var at = node; at != start; at = cameFrom[at])
                    {
                        path.Add(at);
                    }

                    path.Add(start);
                    path.Reverse();
                    return path;
                }

                if (cameFrom.TryAdd(next, node))
                {
                    queue.Enqueue(next);
                }
            }
        }

        return [];
    }

    /// <summary>Each cycle's namespaces and a shortest closed path through it, one reference a step; empty when none.</summary>
    public string DescribeCycles() => string.Join("\n", Cycles().Select(DescribeCycle));

    /// <summary>The namespaces of one cycle and a shortest closed path through it, one reference a step.</summary>
    public string DescribeCycle(IReadOnlyList<string> cycle)
    {
        var path = ShortestCycleThrough(cycle[0]);
        var steps = path.Zip(path.Skip(1), (from, to) => $"  {from} -> {to}: {edges[from][to]}");
        return $"{string.Join(", ", cycle)} reach each other:\n{string.Join("\n", steps)}";
    }

    private void AddNamespace(string name) => edges.TryAdd(name, new SortedDictionary<string, string>(StringComparer.Ordinal));

    private void AddUse(string from, string to, string example)
    {
        if (from == to)
        {
            return;
        }

        AddNamespace(from);
        AddNamespace(to);
        edges[from].TryAdd(to, example);
    }
}
