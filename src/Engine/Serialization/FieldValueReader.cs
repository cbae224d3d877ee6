/*
 * Converts parsed JSON into typed values that can be assigned to fields by reflection. TryRead
 * starts the conversion by calling Read, which picks a branch from the target type; the array,
 * list and data-object branches call Read again for their parts, so values can nest. A misfit is
 * thrown as a FormatException, gains an index or field name at each level it passes on the way up,
 * and leaves TryRead as a single message. Between reads the instance holds nothing but the two
 * lookups it was given. StoredField offers callers the same field list that data objects are
 * matched against.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using PetHost.Engine.Assets;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;

namespace PetHost.Engine.Serialization;

/// <summary>
/// Turns the JSON value of a stored field into a value of the field's type: numbers, texts, booleans,
/// enumerations (by name or number), vectors, quaternions, colours and rectangles (arrays of numbers),
/// arrays and lists, [Serializable] data classes and structs (objects of their stored fields), and
/// references to objects of the same template or to assets.
/// </summary>
/// <param name="findObject">Finds an object of the description by its reference path.</param>
/// <param name="findAsset">Finds an asset by asset path; none while only checking a description, when asset references are taken on trust.</param>
internal sealed class FieldValueReader(Func<string, SceneObject?> findObject, Func<string, Type, Asset?>? findAsset)
{
    /// <summary>Reads a value; false with the reason when it does not fit the type.</summary>
    public bool TryRead(JsonElement json, Type type, out object? value, out string error)
    {
        // Only a FormatException becomes an error text; other exceptions, such as one from a
        // lookup, reach the caller. Null can be a successful value (JSON null, or an asset
        // reference while only checking), so judge success by the result and not by the value.
        try
        {
            value = Read(json, type);
            error = string.Empty;
            return true;
        }
        catch (FormatException e)
        {
            value = null;
            error = e.Message;
            return false;
        }
    }

    private object? Read(JsonElement json, Type type)
    {
        // Null is settled before the nullable wrapper is removed below, while int and int? can
        // still be told apart: null is accepted for int?, for a text or for a class, and refused
        // for int.
        if (json.ValueKind == JsonValueKind.Null)
        {
            return type.IsValueType && Nullable.GetUnderlyingType(type) is null
                ? throw new FormatException($"null does not fit {type.Name}")
                : null;
        }

        type = Nullable.GetUnderlyingType(type) ?? type;
        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            return ReadReference(json, type);
        }

        if (type == typeof(string))
        {
            return json.ValueKind == JsonValueKind.String ? json.GetString() : throw Expected("a text", json);
        }

        // Must come before the primitive test: bool is a primitive type too and would otherwise be
        // read as a number.
        if (type == typeof(bool))
        {
            return json.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Expected("true or false", json),
            };
        }

        if (type.IsEnum)
        {
            return ReadEnum(json, type);
        }

        if (type.IsPrimitive || type == typeof(decimal))
        {
            return ReadNumber(json, type);
        }

        if (ReadMath(json, type, out var math))
        {
            return math;
        }

        if (type.IsArray && type.GetArrayRank() == 1)
        {
            // The items are read into a list first because an array needs its length when it is
            // created. Each item already has the element type, so SetValue only has to unbox or
            // assign it.
            var items = ReadItems(json, type.GetElementType()!);
            var array = Array.CreateInstance(type.GetElementType()!, items.Count);
            for (var i = 0; i < items.Count; i++)
            {
                array.SetValue(items[i], i);
            }

            return array;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in ReadItems(json, type.GetGenericArguments()[0]))
            {
                list.Add(item);
            }

            return list;
        }

        // The attribute must stand on the type itself, as inherited ones are not looked for, and
        // an abstract type is refused because no instance of it could be made.
        if (type.IsDefined(typeof(SerializableAttribute), false) && !type.IsAbstract)
        {
            return ReadData(json, type);
        }

        throw new FormatException($"fields of type {type.Name} cannot be stored");
    }

    /// <summary>
    /// Resolves "asset" before "ref", so an object holding both texts is read as an asset
    /// reference. Null is returned only when there is no asset lookup; a lookup that finds nothing
    /// throws.
    /// </summary>
    private object? ReadReference(JsonElement json, Type type)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            throw Expected("{\"ref\": path} or {\"asset\": path}", json);
        }

        if (json.TryGetProperty("asset", out var assetPath) && assetPath.ValueKind == JsonValueKind.String)
        {
            if (findAsset is null)
            {
                return null;
            }

            // A field may be declared with a base type of Asset, such as EngineObject. The search
            // then asks for any Asset, and the instance test below decides whether the one found
            // fits the field.
            var wanted = typeof(Asset).IsAssignableFrom(type) ? type : typeof(Asset);
            var asset = findAsset(assetPath.GetString()!, wanted);
            return asset is not null && type.IsInstanceOfType(asset)
                ? asset
                : throw new FormatException($"no {type.Name} asset '{assetPath.GetString()}' in the loaded bundles");
        }

        if (!json.TryGetProperty("ref", out var refPath) || refPath.ValueKind != JsonValueKind.String)
        {
            throw Expected("{\"ref\": path} or {\"asset\": path}", json);
        }

        var target = findObject(refPath.GetString()!) ?? throw new FormatException($"no object '{refPath.GetString()}' in the template");
        // True for SceneObject and its base types, so a field declared as EngineObject receives
        // the object itself and a "component" entry is not looked at.
        if (type.IsAssignableFrom(typeof(SceneObject)))
        {
            return target;
        }

        var componentType = type;
        if (json.TryGetProperty("component", out var named) && named.ValueKind == JsonValueKind.String)
        {
            componentType = ComponentTypes.Find(named.GetString()!) ?? throw new FormatException($"unknown component '{named.GetString()}'");
        }

        // Checked both ways: the type must be a component, and a component named in the JSON must
        // fit the field. A Renderer field can name SkinnedMeshRenderer, but not a component
        // outside the Renderer family.
        if (!typeof(Component).IsAssignableFrom(componentType) || !type.IsAssignableFrom(componentType))
        {
            throw new FormatException($"a reference cannot give a {type.Name}");
        }

        return target.GetComponent(componentType) ?? throw new FormatException($"object '{refPath.GetString()}' has no {componentType.Name}");
    }

    /// <summary>
    /// Names are case-sensitive. A number is converted without checking that the enumeration
    /// defines it, which lets combined flags through; a fraction such as 1.5 is refused.
    /// </summary>
    private static object ReadEnum(JsonElement json, Type type)
    {
        if (json.ValueKind == JsonValueKind.String && Enum.TryParse(type, json.GetString(), ignoreCase: false, out var named))
        {
            return named!;
        }

        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out var number))
        {
            return Enum.ToObject(type, number);
        }

        throw Expected($"a {type.Name} name or number", json);
    }

    private static object ReadNumber(JsonElement json, Type type)
    {
        if (json.ValueKind != JsonValueKind.Number)
        {
            throw Expected("a number", json);
        }

        // Integer types go through Int64 and are then narrowed, so 300 for a byte overflows and
        // 1.5 for an int is no Int64. Both end as "does not fit", as does a primitive type that
        // Int64 cannot be converted to.
        try
        {
            return type == typeof(float) ? json.GetSingle()
                : type == typeof(double) ? json.GetDouble()
                : type == typeof(decimal) ? json.GetDecimal()
                : Convert.ChangeType(json.GetInt64(), type, System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidCastException)
        {
            throw new FormatException($"{json.GetRawText()} does not fit {type.Name}", e);
        }
    }

    /// <summary>
    /// False means only that the type is not one of these; a type that matches with unfitting JSON
    /// throws instead. Read relies on this to go on to its later branches.
    /// </summary>
    private static bool ReadMath(JsonElement json, Type type, out object? value)
    {
        value = null;
        if (type == typeof(Vector2))
        {
            var n = Numbers(json, 2);
            value = new Vector2(n[0], n[1]);
        }
        else if (type == typeof(Vector3))
        {
            var n = Numbers(json, 3);
            value = new Vector3(n[0], n[1], n[2]);
        }
        else if (type == typeof(Vector4) || type == typeof(Quaternion) || type == typeof(Rect))
        {
            var n = Numbers(json, 4);
            value = type == typeof(Vector4) ? new Vector4(n[0], n[1], n[2], n[3])
                : type == typeof(Quaternion) ? new Quaternion(n[0], n[1], n[2], n[3])
                : new Rect(n[0], n[1], n[2], n[3]);
        }
        else if (type == typeof(Color) || type == typeof(Color32))
        {
            var color = ReadColor(json);
            value = type == typeof(Color) ? color : color.ToColor32();
        }

        return value is not null;
    }

    private static Color ReadColor(JsonElement json)
    {
        // Three numbers get an alpha of 1, so [1, 0.5, 0] is opaque. Any other length goes to the
        // four-number check, whose error therefore asks for 4 numbers.
        var n = json.ValueKind == JsonValueKind.Array && json.GetArrayLength() == 3 ? [.. Numbers(json, 3), 1f] : Numbers(json, 4);
        return new Color(n[0], n[1], n[2], n[3]);
    }

    /// <summary>
    /// Returns exactly the requested count or throws, so callers can index the result without
    /// checking its length.
    /// </summary>
    private static float[] Numbers(JsonElement json, int count)
    {
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() != count)
        {
            throw Expected($"an array of {count} numbers", json);
        }

        return [.. json.EnumerateArray().Select(e => e.ValueKind == JsonValueKind.Number ? e.GetSingle() : throw Expected($"an array of {count} numbers", json))];
    }

    private List<object?> ReadItems(JsonElement json, Type elementType)
    {
        if (json.ValueKind != JsonValueKind.Array)
        {
            throw Expected("an array", json);
        }

        var items = new List<object?>();
        var index = 0;
        foreach (var item in json.EnumerateArray())
        {
            try
            {
                items.Add(Read(item, elementType));
            }
            catch (FormatException e)
            {
                // Puts the position in front of the inner message. A text "x" as the third item of
                // an int list in field "points" reports: points: [2]: expected a number, found
                // "x".
                throw new FormatException($"[{index}]: {e.Message}", e);
            }

            index++;
        }

        return items;
    }

    /// <summary>
    /// Fields the JSON leaves out keep the values CreateDataObject gave them, an unknown name is
    /// refused, and a name given twice keeps its last value.
    /// </summary>
    private object ReadData(JsonElement json, Type type)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            throw Expected($"an object of {type.Name} fields", json);
        }

        // Held as an object, so a struct stays in one box that each SetValue below changes in
        // place.
        var data = FieldCopyPlan.CreateDataObject(type);
        var fields = FieldCopyPlan.StoredFields(type);
        foreach (var member in json.EnumerateObject())
        {
            var field = fields.FirstOrDefault(f => f.Name == member.Name)
                ?? throw new FormatException($"{type.Name} has no stored field '{member.Name}'");
            try
            {
                field.SetValue(data, Read(member.Value, field.FieldType));
            }
            catch (FormatException e)
            {
                throw new FormatException($"{member.Name}: {e.Message}", e);
            }
        }

        return data;
    }

    private static FormatException Expected(string what, JsonElement json) =>
        new($"expected {what}, found {Shorten(json.GetRawText())}");

    /// <summary>
    /// Keeps the quoted JSON to 40 characters at most: 41 characters become the first 37 plus three
    /// dots.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 40 ? text : text[..37] + "...";

    /// <summary>The stored field of a component kind by name, or none.</summary>
    public static FieldInfo? StoredField(Type componentType, string name) =>
        FieldCopyPlan.StoredFields(componentType).FirstOrDefault(f => f.Name == name);
}
