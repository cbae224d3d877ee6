/*
 * Supplies the host types that the Lua tests expose to scripts: an enumeration, a struct, and a
 * class whose members cover the argument, overload, out, params, field and callback cases. Many
 * methods return text or a value that shows which arguments arrived, so a test can judge the
 * binding from the result alone. Hidden is handed out by Sample without being registered, and
 * LuaFunctionRefHolder keeps script functions until they are released explicitly.
 */
namespace PetHost.Framework.Tests.Lua.Fixtures;

public enum Channel
{
    Music = 1,
    Effect = 2,
}

public struct Point
{
    public float x;
    public float y;

    public Point(float x, float y)
    {
        this.x = x;
        this.y = y;
    }

    public readonly float Sum() => x + y;
}

/// <summary>Stands in for an object of a type that was never registered.</summary>
public sealed class Hidden
{
    public string Secret => "secret";
}

/// <summary>A host class with every member shape scripts use.</summary>
public class Sample
{
#pragma warning disable CA2211 // scripts read and write the host's public static fields by name
    public static int created;
#pragma warning restore CA2211
    private readonly List<Action<int>> listeners = [];

    public Sample()
        : this(0)
    {
    }

    public Sample(int id)
    {
        Id = id;
        // Goes up once per construction, since the parameterless constructor chains to this one.
        created++;
    }

    public static string Version { get; set; } = "1.0";

    public int Id { get; set; }

    public string? Name { get; set; }

    /// <summary>
    /// A field, not a property, so that both kinds of member are covered, here with a struct value.
    /// </summary>
    public Point Where;

    public Channel Channel { get; set; } = Channel.Music;

    public LuaFunctionRefHolder Holder { get; } = new();

    /// <summary>
    /// Prints one slot per argument, with invariant number formats. The object slot also names the
    /// .NET type, so a Lua 12 shows as Int64:12; a null object prints "nil:".
    /// </summary>
    public static string Describe(int i, double d, string? s, bool b, object? o, Sample? sample, int[]? items) =>
        $"{i}|{d.ToString(System.Globalization.CultureInfo.InvariantCulture)}|{s ?? "nil"}|{b}|{o?.GetType().Name ?? "nil"}:{o}|{sample?.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "nil"}|{(items == null ? "nil" : string.Join(",", items))}";

    public static int Add(int a, int b) => a + b;

    public static string Join(string separator, params object?[] parts) => string.Join(separator, parts.Select(p => p?.ToString() ?? "nil"));

    // Three overloads whose last two arguments may be omitted.
    public string LoadAsset(int index, string path) => $"2:{index}:{path}";

    /// <summary>
    /// The leading "2", "4" or "3s" tells which overload ran, and a priority of 5 shows that the
    /// argument was omitted.
    /// </summary>
    public string LoadAsset(int index, string path, Channel loadType, int priority = 5) => $"4:{index}:{path}:{loadType}:{priority}";

    public string LoadAsset(int index, string path, string loadType) => $"3s:{index}:{path}:{loadType}";

    /// <summary>
    /// Both out values are set even when the result is false: an empty key gives 0 and an empty
    /// string.
    /// </summary>
    public bool TryGet(string key, out int value, out string? text)
    {
        value = key.Length;
        text = key.ToUpperInvariant();
        return key.Length > 0;
    }

    public void Fail(string message) => throw new InvalidOperationException(message);

    public Sample Child(int id) => new(id);

    /// <summary>
    /// Returns the same reference, while Child makes a new object; the identity test compares the
    /// two.
    /// </summary>
    public Sample Self() => this;

    public Hidden MakeHidden() => new();

    public int Take(Hidden hidden) => hidden.Secret.Length;

    public Point Offset(Point p, float dx) => new(p.x + dx, p.y);

    /// <summary>
    /// Ids start at 1, so they match Lua's table indexes: kids[2] has Id 2.
    /// </summary>
    public Sample[] Children(int count) => Enumerable.Range(1, count).Select(i => new Sample(i)).ToArray();

    public void AddListener(Action<int> listener) => listeners.Add(listener);

    public void Fire(int value)
    {
        foreach (var listener in listeners)
        {
            listener(value);
        }
    }
}

/// <summary>A host component that keeps script functions, as event triggers do.</summary>
public sealed class LuaFunctionRefHolder
{
    public List<PetHost.Framework.Lua.LuaFunctionRef> Functions { get; } = [];

    public void Keep(PetHost.Framework.Lua.LuaFunctionRef function) => Functions.Add(function);

    public void CallAll(int value)
    {
        foreach (var function in Functions)
        {
            function.Call(value);
        }
    }

    /// <summary>
    /// Each function is released before the list forgets it; afterwards CallAll has nothing to call
    /// until Keep is used again.
    /// </summary>
    public void ReleaseAll()
    {
        foreach (var function in Functions)
        {
            function.Release();
        }

        Functions.Clear();
    }
}
