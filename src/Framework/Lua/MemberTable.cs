using LuaState = KeraLua.Lua;

namespace PetHost.Framework.Lua;

/// <summary>A bound property or field; getter and setter compile on first use.</summary>
internal sealed class BoundMember(string name, Lazy<Accessor>? getter, Lazy<Accessor>? setter)
{
    public string Name { get; } = name;

    public Accessor? Getter => getter?.Value;

    public Accessor? Setter => setter?.Value;
}

/// <summary>
/// Properties and fields by name. Lookups go by the address of the key string: short Lua strings are
/// interned, and <see cref="Anchor"/> keeps the member names alive in a Lua table, so one address always
/// means one name and no text is copied out of Lua on the hot path.
/// </summary>
internal sealed class MemberTable
{
    private readonly Dictionary<string, BoundMember> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<IntPtr, BoundMember> byAddress = [];

    public void Add(BoundMember member) => byName[member.Name] = member;

    public bool IsEmpty => byName.Count == 0;

    /// <summary>Stores the names in the table at <paramref name="tableIndex"/> (under a hidden key) and learns their addresses.</summary>
    public void Anchor(LuaState l, int tableIndex)
    {
        var table = l.AbsIndex(tableIndex);
        l.CreateTable(byName.Count, 0);
        var i = 1;
        foreach (var (name, member) in byName)
        {
            l.PushString(name);
            byAddress[l.ToPointer(-1)] = member;
            l.RawSetInteger(-2, i++);
        }

        l.PushLightUserData(IntPtr.Zero);
        l.Insert(-2);
        l.RawSet(table);
    }

    public BoundMember? Find(LuaState l, int keyIndex)
    {
        if (byAddress.TryGetValue(l.ToPointer(keyIndex), out var member))
        {
            return member;
        }

        // Names longer than Lua's interning limit are separate strings: look them up by text.
        return l.Type(keyIndex) == KeraLua.LuaType.String && byName.TryGetValue(l.ToString(keyIndex, false), out member) ? member : null;
    }
}
