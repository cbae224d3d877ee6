/*
 * Turns one object tree, or a list of top-level trees, into indented JSON text. Both entry points
 * go through Write, which creates a Session that indexes the path of the objects before output
 * begins, so a field can refer to an object written later. WriteNode then recurses through the
 * children and passes components to WriteComponent. There ValueJson renders a stored field to its
 * own small JSON text, which is copied in only if it differs from that of a newly created
 * component. A value that cannot be expressed comes back as false with a reason, and the field is
 * omitted.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using PetHost.Engine.Assets;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;

namespace PetHost.Engine.Serialization;

/// <summary>
/// Writes object trees as the JSON descriptions that templates and scenes are read from, so tools can
/// make descriptions from objects built in code. Only what differs from a fresh object is written.
/// </summary>
/// <remarks>
/// A value that the description cannot carry (a reference to an object outside the written trees, an
/// asset that was not loaded from an asset path, a field type that cannot be stored) is left out and
/// reported with the object and the field.
/// </remarks>
public static class TemplateWriter
{
    private static readonly JsonWriterOptions Options = new() { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The template description of <paramref name="root"/> and everything under it.</summary>
    public static string ToTemplateJson(SceneObject root, ICollection<string>? problems = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        // Reference paths start below the root here: a grandchild is "Body/Leg", without the
        // root's name, and the root itself has the empty path. The name passed to WriteNode only
        // labels problem messages.
        return Write([root], pathsFromRoot: true, problems, (writer, session) => session.WriteNode(writer, root, root.Name));
    }

    /// <summary>The scene description <c>{"roots": [...]}</c> of these top-level objects.</summary>
    public static string ToSceneJson(IReadOnlyList<SceneObject> roots, ICollection<string>? problems = null)
    {
        ArgumentNullException.ThrowIfNull(roots);
        // A scene can hold several roots, so reference paths begin with the root's name, as in
        // "Pet/Body/Leg". Roots that share a name share a path, and only the first of them can
        // then be the target of a reference.
        return Write(roots, pathsFromRoot: false, problems, (writer, session) =>
        {
            writer.WriteStartObject();
            writer.WriteStartArray("roots");
            foreach (var root in roots)
            {
                session.WriteNode(writer, root, root.Name);
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        });
    }

    private static string Write(IReadOnlyList<SceneObject> roots, bool pathsFromRoot, ICollection<string>? problems, Action<Utf8JsonWriter, Session> body)
    {
        using var buffer = new MemoryStream();
        // The writer has its own block because disposing it flushes the last output into the
        // buffer. Reading the buffer before that would give truncated text.
        using (var writer = new Utf8JsonWriter(buffer, Options))
        {
            body(writer, new Session(roots, pathsFromRoot, problems));
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Holds the state of one write: the path index and the caller's problem list. The index is a
    /// snapshot taken in the constructor, so the trees must not be renamed or rearranged while the
    /// body runs.
    /// </summary>
    private sealed class Session
    {
        /// <summary>
        /// Keyed by object identity, so two distinct objects never merge, however their type
        /// defines equality.
        /// </summary>
        private readonly Dictionary<SceneObject, string> paths = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// The object that a path leads to: the first one met in a depth-first walk, parents before
        /// children. TryWriteReference compares against it to detect ambiguous paths.
        /// </summary>
        private readonly Dictionary<string, SceneObject> firstByPath = new(StringComparer.Ordinal);
        private readonly ICollection<string>? problems;

        public Session(IReadOnlyList<SceneObject> roots, bool pathsFromRoot, ICollection<string>? problems)
        {
            this.problems = problems;
            // The whole index must be complete before the first node is written, since a field in
            // an early object may point at a later one or into another root.
            foreach (var root in roots)
            {
                Index(root, pathsFromRoot ? string.Empty : root.Name);
            }
        }

        /// <summary>
        /// The where argument is the path shown in problem messages. It starts with the root's name
        /// in both modes, so for a template it differs from the paths stored in the index.
        /// </summary>
        public void WriteNode(Utf8JsonWriter w, SceneObject obj, string where)
        {
            w.WriteStartObject();
            w.WriteString("name", obj.Name);
            if (obj.Tag != Tags.Untagged)
            {
                w.WriteString("tag", obj.Tag);
            }

            if (obj.Layer != LayerTable.Default)
            {
                var layerName = obj.World.Layers.LayerToName(obj.Layer);
                // A layer without a name is written by its number, so the setting is not lost.
                if (layerName.Length > 0)
                {
                    w.WriteString("layer", layerName);
                }
                else
                {
                    w.WriteNumber("layer", obj.Layer);
                }
            }

            if (!obj.ActiveSelf)
            {
                w.WriteBoolean("active", false);
            }

            var node = obj.Transform;
            WriteNumbers(w, "position", node.LocalPosition, Vector3.Zero);
            // Rotation is written as Euler angles rather than as four quaternion components.
            // Identity maps straight to zero, so an unrotated object gets no property whatever
            // rounding the conversion has.
            WriteNumbers(w, "rotation", node.LocalRotation == Quaternion.Identity ? Vector3.Zero : MathX.ToEuler(node.LocalRotation), Vector3.Zero);
            WriteNumbers(w, "scale", node.LocalScale, Vector3.One);
            // The block is written even when its values are the defaults, unlike the three
            // properties above, so the description still shows that the node has a RectTransform.
            if (node is RectTransform rect)
            {
                w.WriteStartObject("rect");
                WriteArray(w, "anchorMin", rect.AnchorMin.X, rect.AnchorMin.Y);
                WriteArray(w, "anchorMax", rect.AnchorMax.X, rect.AnchorMax.Y);
                WriteArray(w, "pivot", rect.Pivot.X, rect.Pivot.Y);
                WriteArray(w, "anchoredPosition", rect.AnchoredPosition.X, rect.AnchoredPosition.Y);
                WriteArray(w, "sizeDelta", rect.SizeDelta.X, rect.SizeDelta.Y);
                w.WriteEndObject();
            }

            // The transform is left out because its state is already in the node's own properties,
            // and components that are no longer alive are dropped. Filtering first also avoids
            // writing an empty array.
            var components = obj.Components.Where(c => c is not Transform && c.IsAlive).ToList();
            if (components.Count > 0)
            {
                w.WriteStartArray("components");
                components.ForEach(c => WriteComponent(w, c, where));
                w.WriteEndArray();
            }

            if (node.ChildCount > 0)
            {
                w.WriteStartArray("children");
                for (var i = 0; i < node.ChildCount; i++)
                {
                    var child = node.GetChild(i).SceneObject;
                    WriteNode(w, child, where + "/" + child.Name);
                }

                w.WriteEndArray();
            }

            w.WriteEndObject();
        }

        private void Index(SceneObject obj, string path)
        {
            paths[obj] = path;
            // TryAdd keeps the earlier object when siblings repeat a name. With two children "Leg"
            // under "Body", both have the path "Body/Leg" in the first dictionary, but this one
            // leads only to the first.
            firstByPath.TryAdd(path, obj);
            for (var i = 0; i < obj.Transform.ChildCount; i++)
            {
                var child = obj.Transform.GetChild(i).SceneObject;
                Index(child, path.Length == 0 ? child.Name : path + "/" + child.Name);
            }
        }

        private void WriteComponent(Utf8JsonWriter w, Component component, string where)
        {
            var type = component.GetType();
            w.WriteStartObject();
            // The short name is used only if looking it up gives back this very type; otherwise
            // the full name keeps two types with the same short name apart.
            w.WriteString("type", ComponentTypes.Find(type.Name) == type ? type.Name : type.FullName);
            if (component is Behaviour { Enabled: false })
            {
                w.WriteBoolean("enabled", false);
            }

            // Supplies the default values to compare with, including those set by field
            // initializers.
            var fresh = ComponentTypes.Create(type);
            var fields = new List<(string Name, string Json)>();
            foreach (var field in FieldCopyPlan.StoredFields(type))
            {
                var value = ValueJson(field.GetValue(component), field.FieldType, $"'{where}', {type.Name}.{field.Name}");
                // Comparing JSON text compares lists and nested objects by content, not by
                // reference. A field of 5 whose default is 5 gives "5" twice and is skipped; a
                // field set to null over a non-null default gives the text "null" and is kept. The
                // second call passes no location, so defaults that cannot be written are not
                // reported.
                if (value is not null && value != ValueJson(field.GetValue(fresh), field.FieldType, null))
                {
                    fields.Add((field.Name, value));
                }
            }

            // The fields are gathered first so that a component with nothing changed gets no
            // "fields" object.
            if (fields.Count > 0)
            {
                w.WriteStartObject("fields");
                foreach (var (name, json) in fields)
                {
                    w.WritePropertyName(name);
                    // The text is copied as it stands, so field values stay compact inside the
                    // indented document.
                    w.WriteRawValue(json);
                }

                w.WriteEndObject();
            }

            w.WriteEndObject();
        }

        /// <summary>The JSON of one value, or none (reported when <paramref name="where"/> is given) when it cannot be written.</summary>
        private string? ValueJson(object? value, Type type, string? where)
        {
            // A separate buffer per value lets a failure halfway through a list or object be
            // thrown away without leaving broken JSON in the main document.
            using var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer))
            {
                if (!TryWriteValue(w, value, type, out var problem))
                {
                    if (where is not null)
                    {
                        problems?.Add($"{where}: {problem}");
                    }

                    return null;
                }
            }

            return Encoding.UTF8.GetString(buffer.ToArray());
        }

        /// <summary>
        /// On false the writer may hold a half-written array or object, so the caller must discard
        /// its output, as ValueJson does. The declared type matters for list elements and
        /// references, while the other cases go by the runtime value.
        /// </summary>
        private bool TryWriteValue(Utf8JsonWriter w, object? value, Type type, out string problem)
        {
            problem = string.Empty;
            switch (value)
            {
                case null:
                    w.WriteNullValue();
                    return true;
                case string text:
                    w.WriteStringValue(text);
                    return true;
                case bool flag:
                    w.WriteBooleanValue(flag);
                    return true;
                case Enum e:
                    // A value without a member of its own, such as 3 made by combining flags 1 and
                    // 2, is written as a number.
                    if (Enum.IsDefined(e.GetType(), e))
                    {
                        w.WriteStringValue(e.ToString());
                    }
                    else
                    {
                        w.WriteNumberValue(Convert.ToInt64(e, CultureInfo.InvariantCulture));
                    }

                    return true;
                // JSON has no NaN or infinity. These two cases must come before the general number
                // case, which would otherwise match them.
                case float f when !float.IsFinite(f):
                case double d when !double.IsFinite(d):
                    problem = $"{value} is not a finite number";
                    return false;
                case float or double or decimal or byte or sbyte or short or ushort or int or uint or long or ulong:
                    // The invariant culture keeps the decimal separator a point, which JSON
                    // requires: 0.5 never becomes "0,5".
                    w.WriteRawValue(Convert.ToString(value, CultureInfo.InvariantCulture)!);
                    return true;
                case Vector2 v:
                    WriteArrayValue(w, v.X, v.Y);
                    return true;
                case Vector3 v:
                    WriteArrayValue(w, v.X, v.Y, v.Z);
                    return true;
                case Vector4 v:
                    WriteArrayValue(w, v.X, v.Y, v.Z, v.W);
                    return true;
                case Quaternion q:
                    WriteArrayValue(w, q.X, q.Y, q.Z, q.W);
                    return true;
                case Rect r:
                    WriteArrayValue(w, r.X, r.Y, r.Width, r.Height);
                    return true;
                case Color c:
                    WriteArrayValue(w, c.R, c.G, c.B, c.A);
                    return true;
                case Color32 c:
                    var color = c.ToColor();
                    WriteArrayValue(w, color.R, color.G, color.B, color.A);
                    return true;
                case SceneObject or Component:
                    return TryWriteReference(w, (EngineObject)value, type, out problem);
                case Asset asset:
                    if (asset.AssetPath.Length == 0)
                    {
                        problem = $"asset '{asset.Name}' was not loaded from an asset path";
                        return false;
                    }

                    w.WriteStartObject();
                    w.WriteString("asset", asset.AssetPath);
                    w.WriteEndObject();
                    return true;
                case IList list when value is Array || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)):
                    // The element type is passed down so that a reference inside the list can tell
                    // whether it must name its component type.
                    var elementType = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
                    w.WriteStartArray();
                    foreach (var item in list)
                    {
                        // One element that cannot be written fails the whole list, so no shortened
                        // list with shifted positions is produced.
                        if (!TryWriteValue(w, item, elementType, out problem))
                        {
                            return false;
                        }
                    }

                    w.WriteEndArray();
                    return true;
            }

            var valueType = value.GetType();
            if (!valueType.IsDefined(typeof(SerializableAttribute), false) || value is Delegate)
            {
                problem = $"fields of type {valueType.Name} cannot be stored";
                return false;
            }

            w.WriteStartObject();
            // Nested objects are written with all their stored fields, defaults included; only the
            // component's top-level fields are compared with a fresh instance.
            foreach (var field in FieldCopyPlan.StoredFields(valueType))
            {
                w.WritePropertyName(field.Name);
                if (!TryWriteValue(w, field.GetValue(value), field.FieldType, out problem))
                {
                    // Each level puts its field name in front, so a failure two levels deep reads
                    // like "inner: speed: NaN is not a finite number" after the component's own
                    // field.
                    problem = $"{field.Name}: {problem}";
                    return false;
                }
            }

            w.WriteEndObject();
            return true;
        }

        private bool TryWriteReference(Utf8JsonWriter w, EngineObject target, Type fieldType, out string problem)
        {
            problem = string.Empty;
            var obj = target as SceneObject ?? ((Component)target).SceneObject;
            // A path is usable only if it leads back to this same object. The second of two
            // siblings named "Leg" is indexed but fails here, because its path would resolve to
            // the first.
            if (!paths.TryGetValue(obj, out var path) || !ReferenceEquals(firstByPath[path], obj))
            {
                problem = paths.ContainsKey(obj)
                    ? $"'{path}' names another object first (sibling names repeat)"
                    : $"{target} is outside the written objects";
                return false;
            }

            w.WriteStartObject();
            w.WriteString("ref", path);
            // A scene object or a transform is identified by the path alone; other components need
            // the checks below.
            if (target is Component component and not Transform)
            {
                var type = component.GetType();
                // The reference carries a type but no position among components, so it can only
                // stand for the one that GetComponent returns. A second component of the same type
                // is refused.
                if (!ReferenceEquals(obj.GetComponent(type), component))
                {
                    problem = $"{target} is not the first {type.Name} of '{path}'";
                    return false;
                }

                // The type is named only when the field's declared type does not already give it,
                // for example when a field declared as a base class holds a derived component.
                if (fieldType != type)
                {
                    w.WriteString("component", ComponentTypes.Find(type.Name) == type ? type.Name : type.FullName);
                }
            }

            w.WriteEndObject();
            return true;
        }
    }

    private static void WriteNumbers(Utf8JsonWriter w, string property, Vector3 value, Vector3 fallback)
    {
        // The comparison is exact, so even a tiny deviation from the default is written.
        if (value != fallback)
        {
            WriteArray(w, property, value.X, value.Y, value.Z);
        }
    }

    private static void WriteArray(Utf8JsonWriter w, string property, params float[] numbers)
    {
        w.WritePropertyName(property);
        WriteArrayValue(w, numbers);
    }

    private static void WriteArrayValue(Utf8JsonWriter w, params float[] numbers)
    {
        w.WriteStartArray();
        foreach (var n in numbers)
        {
            w.WriteNumberValue(n);
        }

        w.WriteEndArray();
    }
}
