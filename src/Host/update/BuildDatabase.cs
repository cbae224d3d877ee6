using System.Globalization;
using BundleSolution;
using PetHost.Engine.Core;

namespace BundleSolutionSDK;

/// <summary>
/// Which bundle holds an asset, which bundles a bundle depends on, which assets it holds and where its bytes
/// are, read from the build file "_build" (in <c>Download</c> when an update brought one, else in
/// <c>Initial</c>). Bundle and asset names compare ignoring case.
/// </summary>
/// <remarks>
/// <para>The file is read at the first query and kept for the run. While no build file exists every query
/// logs the error line again and answers "not found": none, an empty array or false.</para>
/// <para>The file is a sequence of blocks, each a header line "bundle:dep1,dep2" (the ":" part is
/// optional), an optional pack line "@packfile/offset/size", asset lines starting with a space, and an
/// empty line that ends the block. Lines starting with "//" are comments. A block still open at the end of
/// the file is closed as if an empty line followed.</para>
/// </remarks>
public sealed class BuildDatabase
{
    private const string MissingFileError =
        "Failed to load build data file, please ensure the file exists and the path is correct.";

    private readonly FileSystem fileSystem_;
    private Dictionary<string, string>? assetPathToBundleName_;
    private Dictionary<string, string[]> bundleNameToDependencies_ = NewMap<string[]>();
    private Dictionary<string, string[]> bundleNameToAssets_ = NewMap<string[]>();
    private Dictionary<string, Triple<string, long, long>> bundleNameToPackInfo_ = NewMap<Triple<string, long, long>>();

    // Names with a dependency entry, in file order (a dictionary does not promise its order).
    private List<string> bundleNames_ = [];

    public BuildDatabase(FileSystem fileSystem)
    {
        ArgumentNullException.ThrowIfNull(fileSystem);
        fileSystem_ = fileSystem;
    }

    /// <summary>The bundle that holds the asset ("\" read as "/"), or none.</summary>
    public string? GetBundleName(string assetPath)
    {
        ArgumentNullException.ThrowIfNull(assetPath);
        if (!EnsureLoaded())
        {
            return null;
        }

        return assetPathToBundleName_!.GetValueOrDefault(assetPath.Replace('\\', '/'));
    }

    /// <summary>The bundle's asset paths in file order; empty when the bundle is not listed.</summary>
    public string[] GetAssetPaths(string bundleName)
    {
        ArgumentNullException.ThrowIfNull(bundleName);
        return EnsureLoaded() && bundleNameToAssets_.TryGetValue(bundleName, out var assets) ? [.. assets] : [];
    }

    /// <summary>Every bundle whose header names dependencies (a header with exactly one ":"), in file order.</summary>
    public string[] GetAllBundleNames() => EnsureLoaded() ? [.. bundleNames_] : [];

    /// <summary>
    /// The direct dependencies as listed, or with <paramref name="recursive"/> every bundle reachable from
    /// this one, each once, nearest first. Empty when the bundle is not listed.
    /// </summary>
    public string[] GetBundleDependencies(string bundleName, bool recursive)
    {
        ArgumentNullException.ThrowIfNull(bundleName);
        if (!EnsureLoaded())
        {
            return [];
        }

        if (!recursive)
        {
            return bundleNameToDependencies_.TryGetValue(bundleName, out var direct) ? [.. direct] : [];
        }

        // Breadth first; a cycle ends because a seen name is not queued again.
        var order = new List<string> { bundleName };
        var seen = new HashSet<string>(StringComparer.Ordinal) { bundleName };
        for (var i = 0; i < order.Count; i++)
        {
            if (!bundleNameToDependencies_.TryGetValue(order[i], out var dependencies))
            {
                continue;
            }

            foreach (var dependency in dependencies)
            {
                if (seen.Add(dependency))
                {
                    order.Add(dependency);
                }
            }
        }

        return [.. order.Skip(1)];
    }

    /// <summary>
    /// Where to read the bundle: its pack file's range when it is packed, else its own file; <c>Download</c>
    /// before <c>Initial</c>. False (with <c>Initial</c>, no name, 0 and 0) when the file is in neither.
    /// </summary>
    public bool LocateBundle(string bundleName, out Location location, out string? fileName, out long offset, out long size)
    {
        ArgumentNullException.ThrowIfNull(bundleName);
        location = Location.Initial;
        fileName = null;
        offset = 0;
        size = 0;
        if (!EnsureLoaded())
        {
            return false;
        }

        if (bundleNameToPackInfo_.TryGetValue(bundleName, out var pack))
        {
            if (!TryFind(pack.first, out location))
            {
                return false;
            }

            fileName = pack.first;
            offset = pack.second;
            size = pack.third;
            return true;
        }

        if (!TryFind(bundleName, out location))
        {
            return false;
        }

        fileName = bundleName;
        size = fileSystem_.GetLength(location, bundleName);
        return true;
    }

    /// <summary>Loads the build file unless it is loaded; false (after logging the error line) when there is none.</summary>
    private bool EnsureLoaded()
    {
        if (assetPathToBundleName_ == null)
        {
            LoadBuild();
        }

        return assetPathToBundleName_ != null;
    }

    private bool TryFind(string filename, out Location location)
    {
        location = Location.Initial;
        foreach (var candidate in (ReadOnlySpan<Location>)[Location.Download, Location.Initial])
        {
            if (fileSystem_.Exists(candidate, filename))
            {
                location = candidate;
                return true;
            }
        }

        return false;
    }

    private void LoadBuild()
    {
        if (!TryFind(Settings.buildFileName, out var location))
        {
            EngineLog.LogError(MissingFileError);
            return;
        }

        var file = new FileLocator(location, Settings.buildFileName);
        var parser = new Parser(file);
        using (var reader = Utility.OpenText(fileSystem_, file))
        {
            while (reader.ReadLine() is { } line)
            {
                parser.Read(line);
            }
        }

        parser.End();

        // Only a complete load is kept: a build file that fails half way leaves nothing behind, and the
        // next query tries (and reports) again.
        bundleNameToDependencies_ = parser.Dependencies;
        bundleNameToAssets_ = parser.Assets;
        bundleNameToPackInfo_ = parser.PackInfo;
        bundleNames_ = parser.BundleNames;
        assetPathToBundleName_ = parser.AssetToBundle;
    }

    private static Dictionary<string, T> NewMap<T>() => new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Reads the build file line by line into fresh maps.</summary>
    private sealed class Parser(FileLocator file)
    {
        private readonly List<string> blockAssets = [];
        private string? blockBundle;
        private Triple<string, long, long>? blockPack;
        private int blockHeaderLine;
        private int lineNumber;

        public Dictionary<string, string> AssetToBundle { get; } = NewMap<string>();

        public Dictionary<string, string[]> Dependencies { get; } = NewMap<string[]>();

        public Dictionary<string, string[]> Assets { get; } = NewMap<string[]>();

        public Dictionary<string, Triple<string, long, long>> PackInfo { get; } = NewMap<Triple<string, long, long>>();

        public List<string> BundleNames { get; } = [];

        public void Read(string line)
        {
            lineNumber++;
            if (line.StartsWith("//", StringComparison.Ordinal))
            {
                return;
            }

            if (line.Length == 0)
            {
                EndBlock();
            }
            else if (line[0] == ' ')
            {
                ReadAsset(line);
            }
            else if (line[0] == '@')
            {
                ReadPack(line);
            }
            else
            {
                ReadHeader(line);
            }
        }

        public void End() => EndBlock();

        private void ReadAsset(string line)
        {
            if (blockBundle == null)
            {
                return;
            }

            var assetPath = line.Replace('\\', '/').Trim();
            blockAssets.Add(assetPath);
            AssetToBundle[assetPath] = blockBundle;
        }

        private void ReadPack(string line)
        {
            if (blockBundle == null)
            {
                return;
            }

            var parts = line[1..].Split('/');
            if (parts.Length < 3 || !TryParseLength(parts[1], out var offset) || !TryParseLength(parts[2], out var size))
            {
                throw new FormatException(
                    $"Build file {file}, line {lineNumber}: the pack line \"{line}\" is not \"@packfile/offset/size\" with decimal offset and size.");
            }

            blockPack = new Triple<string, long, long>(parts[0], offset, size);
        }

        private void ReadHeader(string line)
        {
            var parts = line.Split(':');
            blockBundle = parts[0];
            blockHeaderLine = lineNumber;
            if (parts.Length != 2)
            {
                return;
            }

            if (!Dependencies.TryAdd(blockBundle, parts[1].Split(',')))
            {
                throw Duplicate();
            }

            BundleNames.Add(blockBundle);
        }

        private void EndBlock()
        {
            if (blockBundle == null)
            {
                return;
            }

            if (!Assets.TryAdd(blockBundle, [.. blockAssets]))
            {
                throw Duplicate();
            }

            if (blockPack != null)
            {
                PackInfo.Add(blockBundle, blockPack);
            }

            blockAssets.Clear();
            blockPack = null;
            blockBundle = null;
        }

        private static bool TryParseLength(string text, out long value) =>
            long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);

        private ArgumentException Duplicate() =>
            new($"Build file {file}, line {blockHeaderLine}: the bundle \"{blockBundle}\" heads a second block (bundle names are unique, ignoring case).");
    }
}
