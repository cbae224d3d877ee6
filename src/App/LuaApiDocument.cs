/*
 * Renders a listing of type names and their members as Markdown: the fixed header, a "##" heading
 * per namespace, a "###" heading per type and one bullet per member. Write makes a single pass in
 * the order given and does not sort, so the caller's order decides the layout.
 */
using System.Text;

namespace PetHost.App;

/// <summary>The Lua API reference (docs/lua-api.md) as `pethost lua --api` prints it, from the binding registry's listing.</summary>
internal static class LuaApiDocument
{
    private const string Header = """
        # Lua API

        Every namespace, type and member a game's scripts can reach, generated from the binding registry by
        `pethost lua --api` (regenerate this file with `./scripts/pethost lua --api > docs/lua-api.md`; a test fails
        when it and the registry differ).

        How members read:

        - `.Name(Type arg): Result`: a function on the class table, `Namespace.Type.Name(...)`;
        - `:Name(Type arg): Result`: a method of an instance, `object:Name(...)`;
        - `New(...)`: makes an instance, also written `Namespace.Type(...)`;
        - `Name: Type (read, write)`: a property or field of an instance; `.Name: Type (read)` one of the class;
        - `operator __add`: a Lua operator the type supports; `Name = 1`: an enumeration value.

        """;

    public static string Write(IReadOnlyList<(string Name, IReadOnlyList<string> Members)> api)
    {
        var text = new StringBuilder(Header);
        string? currentNamespace = null;
        foreach (var (name, members) in api)
        {
            // The namespace is everything before the last dot: "A.B.C" goes under "A.B", and a
            // name without a dot under "(global)".
            var dot = name.LastIndexOf('.');
            var ns = dot < 0 ? "(global)" : name[..dot];
            // Only the previous namespace is remembered, so types of one namespace must be
            // adjacent in the list; otherwise its heading is repeated.
            if (ns != currentNamespace)
            {
                text.Append('\n').Append("## ").Append(ns).Append('\n');
                currentNamespace = ns;
            }

            text.Append('\n').Append("### ").Append(name).Append("\n\n");
            if (members.Count == 0)
            {
                text.Append("(no members)\n");
            }

            foreach (var member in members)
            {
                text.Append("- `").Append(member).Append("`\n");
            }
        }

        return text.ToString();
    }
}
