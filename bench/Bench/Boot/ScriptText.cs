using System.Globalization;
using System.Text;

namespace PetHost.Bench.Boot;

/// <summary>Generated Lua scripts of a given size, for archives as large as a real game's.</summary>
internal static class ScriptText
{
    /// <summary>
    /// Lua-like text of at least <paramref name="size"/> characters with enough varied names and numbers to
    /// compress as real scripts do (about 4:1).
    /// </summary>
    public static string Generate(Random random, int index, int size)
    {
        var text = new StringBuilder(size + 256);
        text.Append("local Script").Append(index).Append(" = class(\"Script").Append(index).Append("\")\n\n");
        while (text.Length < size)
        {
            int name = random.Next(10_000);
            text.Append("function Script").Append(index).Append(":OnEvent").Append(name).Append("(sender, value)\n")
                .Append("    local count").Append(random.Next(100)).Append(" = value * ").Append(random.Next(1000)).Append(" + ").Append(random.NextDouble().ToString("F3", CultureInfo.InvariantCulture)).Append('\n')
                .Append("    if self.state == ").Append(random.Next(8)).Append(" then\n")
                .Append("        PanelManager.CreatePanel(\"Panel").Append(random.Next(300)).Append("\", function(panel) self:Bind(panel, ").Append(name).Append(") end)\n")
                .Append("    end\n    return self.items[").Append(random.Next(64)).Append("]\nend\n\n");
        }

        return text.Append("return Script").Append(index).Append('\n').ToString();
    }

    /// <summary>
    /// Writes <paramref name="count"/> scripts of about <paramref name="size"/> bytes under
    /// <paramref name="folder"/>, 40 to a subfolder ("Module07/Script0287.lua"); the same files every time.
    /// </summary>
    public static void WriteScripts(string folder, int count, int size)
    {
        var random = new Random(906);
        for (int i = 0; i < count; i++)
        {
            var file = Path.Combine(folder, $"Module{i % 40:D2}", $"Script{i:D4}.lua");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, Generate(random, i, size));
        }
    }
}
