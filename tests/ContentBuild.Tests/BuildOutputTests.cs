/*
 * Reads one finished content build back and compares it with its sources and with itself.
 * BuiltGame is a class fixture, so the tests share a single build; they leave its files as they
 * are, and the extraction test writes to folders of its own. Some checks use outside programs,
 * unzip and md5sum, so that a mistake common to the project's writer and reader cannot hide.
 * Others go through the project's own extractor, package reader, build database and bundle
 * catalog, which must accept the same files.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text.Json;
using BundleSolutionSDK;
using PetHost.Engine.Assets;
using PetHost.Engine.Bundles;
using PetHost.Engine.Core;
using PetHost.Engine.Serialization;
using PetHost.Engine.Timing;
using PetHost.Host.Boot.Archive;
using APKFileSystem = BundleSolutionSDK.Android.APKFileSystem;

namespace PetHost.ContentBuild.Tests;

public sealed class BuildOutputTests(BuiltGame built) : IClassFixture<BuiltGame>
{
    [Fact]
    public void Script_archive_opens_with_the_password_only()
    {
        var archive = Path.Combine(built.Content, "kvt.zip");
        var good = Tools.Run("unzip", "-P", GameFixture.Password, "-t", archive);
        Assert.True(good.ExitCode == 0, good.Output);
        foreach (var name in new[] { "Main.lua", "Logic/Game.lua", "Empty.lua" })
        {
            Assert.Contains($"testing: {name}", good.Output, StringComparison.Ordinal);
        }

        // Without this check the test would also pass for an archive that was not encrypted at
        // all.
        Assert.NotEqual(0, Tools.Run("unzip", "-P", "wrong-pw", "-t", archive).ExitCode);
    }

    [Fact]
    public void Script_archive_local_headers_carry_the_real_sizes()
    {
        var bytes = File.ReadAllBytes(Path.Combine(built.Content, "kvt.zip"));
        using var zip = new ZipArchive(new MemoryStream(bytes));
        // ZipArchive takes these sizes from the central directory at the end of the file, which
        // makes them an independent reference for the local headers read below.
        var central = zip.Entries.ToDictionary(e => e.FullName);

        // Walk the local headers front to back, as the boot's sequential reader does.
        var position = 0;
        var seen = new List<string>();
        // 0x04034b50 marks a local file header. The loop ends at the first position that holds
        // anything else, which the last assertion then identifies.
        while (BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(position)) == 0x04034b50)
        {
            // The fixed part of a local header is 30 bytes long: flags at 6, method at 8,
            // compressed size at 18, full size at 22, name length at 26 and extra length at 28.
            // The name follows directly after it.
            var header = bytes.AsSpan(position);
            var flags = BinaryPrimitives.ReadUInt16LittleEndian(header[6..]);
            var method = BinaryPrimitives.ReadUInt16LittleEndian(header[8..]);
            var compressed = BinaryPrimitives.ReadUInt32LittleEndian(header[18..]);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(header[22..]);
            var nameLength = BinaryPrimitives.ReadUInt16LittleEndian(header[26..]);
            var extraLength = BinaryPrimitives.ReadUInt16LittleEndian(header[28..]);
            var name = System.Text.Encoding.UTF8.GetString(header.Slice(30, nameLength));
            var entry = central[name];

            // Bit 0 of the flags means the entry is encrypted.
            Assert.Equal(1, flags & 0x1);
            // Bit 3 would mean that the sizes come only after the data. A reader going front to
            // back could then not tell from the header where the entry ends.
            Assert.Equal(0, flags & 0x8);
            // Method 8 is deflate.
            Assert.Equal(8, method);
            Assert.Equal(entry.CompressedLength, compressed);
            Assert.Equal(entry.Length, size);
            Assert.NotEqual(0u, compressed);
            seen.Add(name);
            // Steps over header, name, extra field and data. A name of 8 bytes, no extra field and
            // 40 bytes of data would move the position by 30 + 8 + 0 + 40 = 78, to the next
            // header.
            position += 30 + nameLength + extraLength + (int)compressed;
        }

        // The names must come in ordinal order, and the list also proves that the walk did not
        // stop early.
        Assert.Equal(["Empty.lua", "Logic/Game.lua", "Main.lua"], seen);
        // 0x02014b50 marks a central directory header: it must follow the last entry directly,
        // with no bytes between.
        Assert.Equal(0x02014b50u, BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(position)));
    }

    [Fact]
    public void Script_archive_extracts_through_the_boot_extractor_to_the_source_scripts()
    {
        var target = Path.Combine(built.Output, "extracted-scripts");
        var result = ScriptArchiveExtractor.Extract(Path.Combine(built.Content, "kvt.zip"), target, GameFixture.Password);

        // Null here means that the extractor reached the end of the archive and did not stop at
        // some entry.
        Assert.Null(result.StoppedAtEntry);
        Assert.Equal(3, result.FilesWritten);
        var source = Path.Combine(built.SourceGame, "lua");
        foreach (var name in new[] { "Main.lua", "Logic/Game.lua", "Empty.lua" })
        {
            Assert.Equal(File.ReadAllBytes(Path.Combine(source, name)), File.ReadAllBytes(Path.Combine(target, name)));
        }

        // A wrong password must raise an exception and not yield scripts full of garbage. It gets
        // a target folder of its own, apart from the good extraction.
        Assert.Throws<ArchiveExtractionException>(() =>
            ScriptArchiveExtractor.Extract(Path.Combine(built.Content, "kvt.zip"), Path.Combine(built.Output, "wrong-pw"), "wrong-pw"));
    }

    [Fact]
    public void Package_stores_every_entry_and_the_package_reader_indexes_the_content()
    {
        var package = Path.Combine(built.Output, "app.apk");
        var listing = Tools.Run("unzip", "-v", package);
        Assert.Equal(0, listing.ExitCode);
        var rows = listing.Output.Split('\n').Where(l => l.Contains("assets/", StringComparison.Ordinal)).ToList();
        // Assert.All passes on an empty list; the two Contains checks after it make sure that
        // there were rows to look at.
        Assert.All(rows, row => Assert.Contains(" Stored ", row, StringComparison.Ordinal));
        Assert.Contains(rows, r => r.EndsWith("assets/bin/Data/firstscene", StringComparison.Ordinal));
        Assert.Contains(rows, r => r.EndsWith("assets/bin/Data/settings.json", StringComparison.Ordinal));

        var reader = new APKFileSystem("bundles", package);
        var content = Directory.GetFiles(built.Content).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        // Both sides are sorted the same way, because neither the folder nor the package reader is
        // relied on for an order.
        Assert.Equal(content, reader.GetFiles().Order(StringComparer.Ordinal).ToArray());
        foreach (var name in content)
        {
            using var stream = reader.OpenRead(name!);
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            Assert.Equal(File.ReadAllBytes(Path.Combine(built.Content, name!)), copy.ToArray());
        }
    }

    [Fact]
    public void Every_list_line_agrees_with_md5sum_and_the_file_size()
    {
        // A line has the form name/size/hash and ends in CR LF, so "panel/2048/HASH" splits into
        // the three values compared below.
        var lines = File.ReadAllText(Path.Combine(built.Content, "_list")).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var listed = Directory.GetFiles(built.Content).Select(Path.GetFileName).Where(n => n != "_list").Order(StringComparer.Ordinal);
        // Only the folder's names are sorted here, so the list itself has to be in ordinal order.
        // It also has to leave out its own name, since _list is filtered from the expected names.
        Assert.Equal(listed, lines.Select(l => l.Split('/')[0]));
        foreach (var line in lines)
        {
            var (name, size, hash) = (line.Split('/')[0], line.Split('/')[1], line.Split('/')[2]);
            var path = Path.Combine(built.Content, name);
            var md5sum = Tools.Run("md5sum", path);
            // md5sum prints the hash, then a space and the file name. The comparison is exact, so
            // the list must use the same lowercase hex digits.
            Assert.Equal(md5sum.Output.Split(' ')[0], hash);
            Assert.Equal(new FileInfo(path).Length.ToString(System.Globalization.CultureInfo.InvariantCulture), size);
        }
    }

    [Fact]
    public void Build_database_reads_back_bundles_panels_and_dependencies()
    {
        var database = new BuildDatabase(new DirectoryFileSystem(built.Content));
        Assert.Equal("sprites", database.GetBundleName("Assets/_Resource/Sprites/Dot.sprite"));
        // The path is given in lower case on purpose: the lookup must find the prefab regardless
        // of that.
        Assert.Equal("panel", database.GetBundleName("assets/_resource/panel/updateconfirmpanel.prefab"));
        Assert.Equal("shop" + GameFixture.Extension, database.GetBundleName("shop" + GameFixture.Extension));
        // A slash in the bundle's name becomes an underscore in its file name, so "ui/bag" is
        // stored as "ui_bag" with the same extension.
        Assert.Equal("ui_bag" + GameFixture.Extension, database.GetBundleName("ui/bag" + GameFixture.Extension));
        // The sprite's bundle needs the one that holds its texture, while the texture bundle needs
        // none; the dependency runs in one direction only.
        Assert.Equal(["textures"], database.GetBundleDependencies("sprites", recursive: true));
        Assert.Empty(database.GetBundleDependencies("textures", recursive: false));
        Assert.Equal(["Assets/_Resource/Textures/Dot.png"], database.GetAssetPaths("textures"));
        Assert.True(database.LocateBundle("panel", out var location, out var file, out _, out var size));
        Assert.Equal((Location.Initial, "panel"), (location, file));
        Assert.Equal(new FileInfo(Path.Combine(built.Content, "panel")).Length, size);
    }

    [Fact]
    public void Streaming_assets_and_update_set_hold_the_content()
    {
        var lua = Path.Combine(built.Output, "StreamingAssets", "lua");
        Assert.Equal(
            ["Empty.lua", "Logic/Game.lua", "Main.lua"],
            Directory.GetFiles(lua, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(lua, f).Replace('\\', '/')).Order(StringComparer.Ordinal));
        Assert.Equal("function Main() end\n", File.ReadAllText(Path.Combine(lua, "Main.lua")));
        // The game folder lies beside the output folder, and its settings must arrive byte for
        // byte.
        Assert.Equal(File.ReadAllBytes(Path.Combine(built.Output, "..", "game", "settings.json")), File.ReadAllBytes(Path.Combine(built.Output, "StreamingAssets", "settings.json")));

        var update = Path.Combine(built.Output, "update");
        // Checks one direction only: each content file must be in the update set, which may hold
        // more, such as the VersionsCheck folder read below.
        foreach (var file in Directory.GetFiles(built.Content))
        {
            Assert.Equal(File.ReadAllBytes(file), File.ReadAllBytes(Path.Combine(update, Path.GetFileName(file))));
        }

        using var version = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(update, "VersionsCheck", "Android")));
        Assert.Equal("2.0", version.RootElement.GetProperty("parentVersion").GetString());
        Assert.Equal("2.5", version.RootElement.GetProperty("currentVersion").GetString());
        // Resolved as a relative URL from VersionsCheck/Android, "../" leads to the root of the
        // update set, where the content files are.
        Assert.Equal("../", version.RootElement.GetProperty("urls").GetString());
    }

    [Fact]
    public void Bundles_load_in_the_engine_with_the_build_configuration_and_the_first_scene()
    {
        using var world = new World(new ManualClock());
        var catalog = BundleCatalog.For(world);
        var config = catalog.LoadFromFile(Path.Combine(built.Content, "config"))!.LoadAsset<TextAsset>("Assets/_Resource/Config/BuildConfig.txt")!;
        using (var json = JsonDocument.Parse(config.Text))
        {
            // The same number that VersionsCheck/Android gives as currentVersion; the client's
            // configuration and the update set have to agree on it.
            Assert.Equal("2.5", json.RootElement.GetProperty("resVer").GetString());
            Assert.Equal("test", json.RootElement.GetProperty("channel").GetString());
        }

        using var package = ZipFile.OpenRead(Path.Combine(built.Output, "app.apk"));
        using var first = new MemoryStream();
        using (var entry = package.GetEntry("assets/bin/Data/firstscene")!.Open())
        {
            entry.CopyTo(first);
        }

        // CopyTo leaves the position at the end of the stream, so without this reset the catalog
        // would start reading after the last byte.
        first.Position = 0;
        var scene = catalog.LoadFromStream(first)!.LoadAsset<SceneAsset>("Assets/Scenes/Main.scene")!;
        Assert.Equal(["GameMain", "UIRoot"], scene.RootNames);
        Assert.NotNull(catalog.LoadFromFile(Path.Combine(built.Content, "shop" + GameFixture.Extension))!.LoadAsset<ObjectTemplate>("shop" + GameFixture.Extension));
        // The file is found by its flattened name, but the asset inside keeps the slash, so the
        // two strings differ on purpose.
        Assert.NotNull(catalog.LoadFromFile(Path.Combine(built.Content, "ui_bag" + GameFixture.Extension))!.LoadAsset<ObjectTemplate>("ui/bag" + GameFixture.Extension));
        catalog.UnloadAll(unloadAllLoadedObjects: true);
    }
}
