using PetHost.ContentBuild;

namespace PetHost.Host.Tests.Resources.Fixtures;

/// <summary>
/// The fixture game built through the content builder into a temporary folder, once per test run and
/// shared by every test: <see cref="Plain"/> with one file per bundle, <see cref="Packed"/> with
/// <see cref="FixtureAssets.PackedBundles"/> moved into the pack file <see cref="FixtureAssets.PackFile"/>.
/// </summary>
/// <remarks>
/// The built folders are shared: tests read them and never change them. A test that needs to change
/// content (a corrupt bundle, a download area) copies it first with <see cref="CopyContentTo"/>.
/// The temporary folder is removed when the test process ends.
/// </remarks>
public sealed class FixtureContent
{
    private const string RootPrefix = "pethost-res-fixture-";
    private static readonly Lazy<string> RunRoot = new(CreateRunRoot);
    private static readonly Lazy<FixtureContent> PlainBuild = new(() => Build("plain", packed: false));
    private static readonly Lazy<FixtureContent> PackedBuild = new(() => Build("packed", packed: true));

    private FixtureContent(string sourceGame, string output)
    {
        SourceGame = sourceGame;
        Output = output;
    }

    /// <summary>The build with one file per bundle.</summary>
    public static FixtureContent Plain => PlainBuild.Value;

    /// <summary>The build whose "textures" and "sprites" bundles live inside one pack file.</summary>
    public static FixtureContent Packed => PackedBuild.Value;

    /// <summary>The game's source folder (what a development run serves assets from).</summary>
    public string SourceGame { get; }

    /// <summary>The build's output folder.</summary>
    public string Output { get; }

    /// <summary>The package, with the content under "assets/bundles/".</summary>
    public string Package => Path.Combine(Output, "app.apk");

    /// <summary>The streaming-assets folder.</summary>
    public string StreamingAssets => Path.Combine(Output, "StreamingAssets");

    /// <summary>The content files (bundles, "_build", "_list") in the streaming-assets folder.</summary>
    public string Content => Path.Combine(StreamingAssets, "bundles");

    /// <summary>The build database.</summary>
    public string BuildFile => Path.Combine(Content, BundleSolution.Settings.buildFileName);

    /// <summary>The path of one content file.</summary>
    public string ContentFile(string name) => Path.Combine(Content, name);

    /// <summary>Copies the content files into <paramref name="folder"/> (made if missing) for a test that changes them.</summary>
    public void CopyContentTo(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var file in Directory.GetFiles(Content))
        {
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)), overwrite: true);
        }
    }

    /// <summary>A new empty folder under the run's temporary folder, for a test's own files.</summary>
    public static string NewScratchFolder()
    {
        var folder = Path.Combine(RunRoot.Value, "scratch", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    private static FixtureContent Build(string name, bool packed)
    {
        var game = Path.Combine(RunRoot.Value, name, "game");
        var output = Path.Combine(RunRoot.Value, name, "out");
        FixtureGameSource.WriteTo(game);
        ContentBuilder.Build(new ContentBuildOptions(game, output));
        var content = new FixtureContent(game, output);
        if (packed)
        {
            FixturePacker.Pack(content);
        }

        return content;
    }

    /// <summary>
    /// A folder named after this test process. Folders of earlier runs whose process is gone are removed
    /// first: a test host that is stopped before its exit handlers finish leaves its folder behind.
    /// </summary>
    private static string CreateRunRoot()
    {
        RemoveStaleRunRoots();
        var root = Path.Combine(Path.GetTempPath(), RootPrefix + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => TryDelete(root);
        return root;
    }

    private static void RemoveStaleRunRoots()
    {
        foreach (var folder in Directory.EnumerateDirectories(Path.GetTempPath(), RootPrefix + "*"))
        {
            var name = Path.GetFileName(folder)[RootPrefix.Length..];
            var dash = name.IndexOf('-', StringComparison.Ordinal);
            if (dash > 0 && int.TryParse(name[..dash], System.Globalization.CultureInfo.InvariantCulture, out var pid) && !IsRunning(pid))
            {
                TryDelete(folder);
            }
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Still in use or not ours to remove; a later run tries again.
        }
    }
}
