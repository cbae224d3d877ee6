using System.Text.Json;
using PetHost.Engine.Assets;
using PetHost.Engine.Core;
using PetHost.Engine.Timing;

namespace PetHost.Engine.Serialization;

/// <summary>
/// Builds scene objects from parsed descriptions. Every object, component and field is in place before
/// any creation callback runs; the callbacks then run depth first inside the build, as they do for an
/// instantiated copy.
/// </summary>
/// <remarks>
/// A description fault (an unknown component kind, an unknown field, a value that does not fit) is
/// reported with the description's asset path, the object and the field, and left out; the rest is built.
/// </remarks>
internal sealed class TemplateBuilder
{
    private readonly string assetPath;
    private readonly World world;
    private readonly Action<string> report;
    private readonly bool pathsFromRoot;
    private readonly Dictionary<string, SceneObject> byPath = new(StringComparer.Ordinal);
    private readonly List<(Component Component, TemplateComponent Description, TemplateNode Node)> components = [];
    private readonly List<SceneObject> nodes = [];
    private readonly FieldValueReader reader;

    /// <param name="assetPath">The description's asset path, named in every report.</param>
    /// <param name="world">The world the objects are made in.</param>
    /// <param name="findAsset">Finds assets by asset path; none to take asset references on trust (a check).</param>
    /// <param name="report">Receives every description fault.</param>
    /// <param name="pathsFromRoot">
    /// True for a template, whose references count from its root ("" is the root); false for a scene,
    /// whose references start with a root object's name.
    /// </param>
    public TemplateBuilder(string assetPath, World world, Func<string, Type, Asset?>? findAsset, Action<string> report, bool pathsFromRoot)
    {
        this.assetPath = assetPath;
        this.world = world;
        this.report = report;
        this.pathsFromRoot = pathsFromRoot;
        reader = new FieldValueReader(Find, findAsset);
    }

    /// <summary>
    /// Every fault of a description, found by building it in a scratch world of its own without running
    /// any component code or resolving assets; the caller's current world is left as it was.
    /// </summary>
    public static IReadOnlyList<string> Check(string assetPath, IReadOnlyList<TemplateNode> roots, bool pathsFromRoot)
    {
        var problems = new List<string>();
        ExecutionContext.Run(
            ExecutionContext.Capture()!,
            _ => new TemplateBuilder(assetPath, new World(new ManualClock()), null, problems.Add, pathsFromRoot).Build(roots, null, runCallbacks: false),
            null);
        return problems;
    }

    /// <summary>
    /// Builds the roots under <paramref name="parent"/> (at the top when none) and answers them. With
    /// <paramref name="runCallbacks"/> false the objects are only built, as a check does.
    /// </summary>
    public SceneObject[] Build(IReadOnlyList<TemplateNode> roots, Transform? parent, bool runCallbacks, Action<SceneObject>? beforeCallbacks = null)
    {
        var built = roots.Select(r => BuildNode(r, parent, r.Name)).ToArray();
        foreach (var (component, description, node) in components)
        {
            AssignFields(component, description, node);
        }

        foreach (var root in built)
        {
            beforeCallbacks?.Invoke(root);
        }

        if (runCallbacks)
        {
            foreach (var node in nodes)
            {
                foreach (var component in node.ComponentList.ToArray())
                {
                    if (component is Behaviour behaviour)
                    {
                        world.CreateBehaviour(behaviour);
                    }
                }
            }
        }

        return built;
    }

    private SceneObject BuildNode(TemplateNode node, Transform? parent, string key)
    {
        var obj = new SceneObject(world, node.Name, node.Rect is not null, parent, node.Active);
        nodes.Add(obj);
        byPath.TryAdd(pathsFromRoot ? RelativeKey(key) : key, obj);
        if (node.Tag is not null)
        {
            obj.Tag = node.Tag;
        }

        if (node.Layer is { } layer)
        {
            SetLayer(obj, node, layer);
        }

        obj.Transform.LocalPosition = node.Position;
        obj.Transform.LocalRotation = node.Rotation;
        obj.Transform.LocalScale = node.Scale;
        if (node.Rect is { } rect && obj.Transform is RectTransform rectTransform)
        {
            rectTransform.AnchorMin = rect.AnchorMin;
            rectTransform.AnchorMax = rect.AnchorMax;
            rectTransform.Pivot = rect.Pivot;
            rectTransform.AnchoredPosition = rect.AnchoredPosition;
            rectTransform.SizeDelta = rect.SizeDelta;
        }

        foreach (var description in node.Components)
        {
            AddComponent(obj, node, description);
        }

        foreach (var child in node.Children)
        {
            BuildNode(child, obj.Transform, key + "/" + child.Name);
        }

        return obj;
    }

    private void AddComponent(SceneObject obj, TemplateNode node, TemplateComponent description)
    {
        var type = ComponentTypes.Find(description.TypeName);
        if (type is null || type.IsAbstract || typeof(Transform).IsAssignableFrom(type))
        {
            Report(node, description.TypeName, type is null
                ? $"unknown component '{description.TypeName}'"
                : $"'{description.TypeName}' cannot be added as a component");
            return;
        }

        Component component;
        try
        {
            component = ComponentTypes.Create(type);
        }
        catch (ArgumentException e)
        {
            Report(node, description.TypeName, e.Message);
            return;
        }

        if (component is Behaviour behaviour)
        {
            behaviour.InitEnabled(description.Enabled);
        }

        obj.Attach(component);
        components.Add((component, description, node));
    }

    private void AssignFields(Component component, TemplateComponent description, TemplateNode node)
    {
        if (description.Fields.ValueKind != JsonValueKind.Object)
        {
            return;
        }

        var type = component.GetType();
        foreach (var member in description.Fields.EnumerateObject())
        {
            var where = description.TypeName + "." + member.Name;
            var field = FieldValueReader.StoredField(type, member.Name);
            if (field is null)
            {
                Report(node, where, $"{type.Name} has no stored field '{member.Name}'");
                continue;
            }

            if (reader.TryRead(member.Value, field.FieldType, out var value, out var error))
            {
                field.SetValue(component, value);
            }
            else
            {
                Report(node, where, error);
            }
        }
    }

    private void SetLayer(SceneObject obj, TemplateNode node, JsonElement layer)
    {
        if (layer.ValueKind == JsonValueKind.Number && layer.TryGetInt32(out var number) && number is >= 0 and < LayerTable.Count)
        {
            obj.Layer = number;
            return;
        }

        var byName = layer.ValueKind == JsonValueKind.String ? world.Layers.NameToLayer(layer.GetString()!) : -1;
        if (byName >= 0)
        {
            obj.Layer = byName;
        }
        else
        {
            Report(node, "layer", $"unknown layer {layer.GetRawText()}");
        }
    }

    private SceneObject? Find(string path) => byPath.GetValueOrDefault(path.Trim('/'));

    private static string RelativeKey(string key)
    {
        var slash = key.IndexOf('/', StringComparison.Ordinal);
        return slash < 0 ? string.Empty : key[(slash + 1)..];
    }

    private void Report(TemplateNode node, string where, string problem) =>
        report($"'{assetPath}', object '{node.Path}', {where}: {problem}");
}
