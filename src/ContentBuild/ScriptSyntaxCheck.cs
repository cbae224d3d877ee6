using System.Text.RegularExpressions;
using KeraLua;

namespace PetHost.ContentBuild;

/// <summary>
/// Compiles every script without running it, so a syntax error fails the build instead of the game's first start.
/// </summary>
internal static partial class ScriptSyntaxCheck
{
    // "=?" keeps Lua from shortening long paths in its message; the file is put back in front of the line.
    private const string ChunkName = "=?";

    /// <summary>Throws one error that lists every broken script as "file:line: message", in name order.</summary>
    public static void Check(IEnumerable<(string File, string Name)> scripts)
    {
        var errors = new List<string>();
        using (var lua = new Lua(openLibs: false))
        {
            foreach (var (file, _) in scripts)
            {
                var error = Compile(lua, File.ReadAllBytes(file));
                if (error is not null)
                {
                    errors.Add($"{file}:{error}");
                }
            }
        }

        if (errors.Count > 0)
        {
            var count = errors.Count == 1 ? "a script does" : $"{errors.Count} scripts do";
            throw new ContentBuildException($"{count} not compile:{Environment.NewLine}{string.Join(Environment.NewLine, errors)}");
        }
    }

    /// <summary>"line: message" for a chunk that does not compile, else null.</summary>
    private static string? Compile(Lua lua, byte[] source)
    {
        var status = lua.LoadBuffer(source, ChunkName);
        var message = status == LuaStatus.OK ? null : lua.ToString(-1) ?? status.ToString();
        lua.SetTop(0);
        if (message is null)
        {
            return null;
        }

        var located = LocatedMessage().Match(message);
        return located.Success ? $"{located.Groups[1].Value}: {located.Groups[2].Value}" : $"1: {message}";
    }

    [GeneratedRegex(@"^\?:(\d+): (.*)$", RegexOptions.Singleline)]
    private static partial Regex LocatedMessage();
}
