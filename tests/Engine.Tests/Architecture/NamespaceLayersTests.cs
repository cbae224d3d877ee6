/*
 * Checks the layering of the engine's namespaces against the graph that NamespaceGraph builds from
 * the compiled assembly. One test demands that the graph has no cycles, and another compares its
 * edges with the layer numbers DocumentedLayers parses from the document. The third loads this
 * test assembly instead and checks that the cycle planted in the fixture namespaces is found and
 * described.
 */
using System.Text.RegularExpressions;
using PetHost.Engine.Core;

namespace PetHost.Engine.Tests.Architecture;

/// <summary>
/// The engine's namespaces are layers: none reaches a namespace that reaches back, and docs/engine-layers.md lists
/// them in an order every reference follows downwards.
/// </summary>
public sealed partial class NamespaceLayersTests
{
    private const string Prefix = "PetHost.Engine.Tests.Architecture.Fixture";
    /// <summary>
    /// Loaded on first use and shared by the two engine tests, so the assembly is walked once.
    /// </summary>
    private static readonly Lazy<NamespaceGraph> Engine = new(() => NamespaceGraph.Load(typeof(World).Assembly.Location));

    [Fact]
    public void No_engine_namespace_reaches_one_that_reaches_back()
    {
        var cycles = Engine.Value.DescribeCycles();

        Assert.True(cycles.Length == 0, $"Engine namespaces form a cycle; move what both use down, or invert the call:\n{cycles}");
    }

    [Fact]
    public void Every_reference_points_down_the_documented_layers()
    {
        var layers = DocumentedLayers();
        var problems = new List<string>();
        foreach (var (from, targets) in Engine.Value.Edges)
        {
            if (!layers.ContainsKey(from))
            {
                problems.Add($"{from} is not in docs/engine-layers.md: add it to the layer it belongs to");
                continue;
            }

            foreach (var (to, example) in targets)
            {
                // Only a higher target number is an error: layer 2 using 3 is reported, 2 using 2
                // or 1 is not. A target missing from the document is passed over here because it
                // is also a key of Edges and gets its own message there.
                if (layers.TryGetValue(to, out var layer) && layer > layers[from])
                {
                    problems.Add($"{from} (layer {layers[from]}) uses {to} (layer {layer}): {example}");
                }
            }
        }

        problems.AddRange(layers.Keys.Where(ns => !Engine.Value.Edges.ContainsKey(ns)).Select(ns => $"docs/engine-layers.md lists {ns}, which has no types"));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void A_cycle_through_a_method_body_and_a_lambda_is_found_with_one_reference_a_step()
    {
        var graph = NamespaceGraph.Load(typeof(NamespaceLayersTests).Assembly.Location);

        // The test's own namespace uses the fixture one way only, so it is no part of the cycle.
        Assert.Equal($"{Prefix}.Lower", typeof(Fixture.Lower.Counter).Namespace);
        // Other cycles in the test assembly do not matter here; exactly one may touch the fixture.
        var cycle = Assert.Single(graph.Cycles(), c => c.Any(ns => ns.StartsWith(Prefix, StringComparison.Ordinal)));
        Assert.Equal([$"{Prefix}.Lower", $"{Prefix}.Side", $"{Prefix}.Upper"], cycle);

        var report = graph.DescribeCycle(cycle);
        Assert.Contains($"{Prefix}.Lower -> {Prefix}.Side: {Prefix}.Lower.Counter.Name (body) uses {Prefix}.Side.Tally", report, StringComparison.Ordinal);
        // The lambda sits in a nested type with a generated name, so \S+ covers the rest of that
        // name and the method's.
        Assert.Matches($@"{Regex.Escape($"{Prefix}.Side -> {Prefix}.Upper: {Prefix}.Side.Tally+")}\S+ \(body\) uses {Regex.Escape($"{Prefix}.Upper.Caller")}", report);
        Assert.Contains($"{Prefix}.Upper -> {Prefix}.Lower: ", report, StringComparison.Ordinal);
    }

    /// <summary>Namespace -> its layer number, from the numbered list of docs/engine-layers.md (lowest first).</summary>
    private static Dictionary<string, int> DocumentedLayers()
    {
        var layers = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var line in File.ReadLines(Repository.PathOf("docs", "engine-layers.md")))
        {
            var item = LayerItem().Match(line);
            if (!item.Success)
            {
                continue;
            }

            var number = int.Parse(item.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            foreach (Match name in Name().Matches(item.Groups[2].Value))
            {
                // Add throws on a repeated key, so a namespace listed in two layers fails the
                // test.
                layers.Add($"PetHost.Engine.{name.Groups[1].Value}", number);
            }
        }

        return layers;
    }

    /// <summary>
    /// Names count only before the first colon: "2. `Core`, `Assets`: uses `World`" puts Core and
    /// Assets in layer 2 and ignores World.
    /// </summary>
    [GeneratedRegex(@"^(\d+)\. ([^:]*):")]
    private static partial Regex LayerItem();

    [GeneratedRegex(@"`([A-Za-z.]+)`")]
    private static partial Regex Name();
}
