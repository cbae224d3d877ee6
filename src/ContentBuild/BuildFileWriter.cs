using System.Text;

namespace PetHost.ContentBuild;

/// <summary>Writes the build database text "_build": one block per bundle.</summary>
internal static class BuildFileWriter
{
    /// <summary>
    /// A block is the header "name:dep1,dep2", one line per asset path starting with a space, and an empty line.
    /// A bundle without dependencies gets a header without ":": "name:" would read as one dependency named "",
    /// which the loader would then try to load.
    /// </summary>
    public static byte[] Write(IEnumerable<(string Bundle, IReadOnlyList<string> Dependencies, IReadOnlyList<string> Assets)> bundles)
    {
        var text = new StringBuilder();
        foreach (var (bundle, dependencies, assets) in bundles)
        {
            text.Append(bundle);
            if (dependencies.Count > 0)
            {
                text.Append(':').AppendJoin(',', dependencies);
            }

            text.Append('\n');
            foreach (var asset in assets)
            {
                text.Append(' ').Append(asset).Append('\n');
            }

            text.Append('\n');
        }

        return new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text.ToString());
    }
}
