/*
 * Runs a content build as a single transaction: inputs are checked first, a staging folder is
 * filled, and it takes the output's place only once the run has finished. The static entry point
 * resolves paths, versions and the signing key, then hands them to a private run object that lives
 * for one build. That object's steps talk mostly through files: later steps read the content
 * folder the earlier ones filled, so their order matters. Bundles, build database and scripts must
 * be there before the list is hashed, the list before it is signed, and both before the package
 * and update set are made.
 */
using System.Security.Cryptography;
using BundleSolution;
using BundleSolutionSDK;
using PetHost.Engine.Bundles;
using GameSettings = LuaFramework.GameSettings;

namespace PetHost.ContentBuild;

/// <summary>
/// Turns the game folder into the bundles, the build database "_build", the script archive, the file list
/// "_list", the package "app.apk", the streaming-assets folder and the update set.
/// </summary>
/// <remarks>
/// Output layout: "app.apk" (content stored under "assets/bundles/", the first scene bundle
/// "firstscene" and "settings.json" under "assets/bin/Data/"); "StreamingAssets/" ("bundles/" with exactly
/// the package's content files, "lua/" with the scripts as plain files, "settings.json"); "update/" (every
/// listed file, "_list", "_list.sig" when a signing key is given, and "VersionsCheck/Android"). Inputs are
/// read in ordinal name order and every zip carries fixed stamps, so the same input gives the same bytes
/// (ECDSA signatures excepted: each signing draws a fresh nonce).
/// </remarks>
public static class ContentBuilder
{
    /// <summary>Builds <paramref name="options"/>' source into its output folder, replacing an earlier build there.</summary>
    /// <exception cref="ContentBuildException">Something in the source cannot be built; the message names the file.</exception>
    public static BuildSummary Build(ContentBuildOptions options, IProgress<BuildProgress>? progress = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        // "out/" must name the folder itself, so that the staging folder lands beside it and not inside it.
        var source = Path.TrimEndingDirectorySeparator(Path.GetFullPath(options.SourceDir));
        var output = Path.TrimEndingDirectorySeparator(Path.GetFullPath(options.OutputDir));
        // The checks from here to the signing key run before the staging folder exists, so a
        // failure in them has nothing to clean up.
        if (!Directory.Exists(source))
        {
            throw new ContentBuildException(source, "no such game folder");
        }

        // Both paths are already absolute and without a trailing separator, so a relative output
        // folder is judged by where it really points.
        if (FolderPaths.IsWithin(source, output))
        {
            throw new ContentBuildException(output, "the output folder must not be inside the game folder");
        }

        ContentOutput.CheckReplaceable(output);
        var settings = GameSettingsFile.Load(Path.Combine(source, GameSettings.FileName));
        var configPath = Path.Combine(source, ContentLayout.BuildConfigAssetPath);
        var (sourceAppVer, sourceResVer) = BuildConfigFile.ReadVersions(configPath);
        var signingKey = options.SigningKeyFile is { } keyFile ? ListSigningKey.Load(keyFile, source) : null;
        // Only null falls back to the source's version; an empty string passed by the caller is
        // kept as it is.
        var appVer = options.AppVersion ?? sourceAppVer;
        var resVer = options.ResVersion ?? sourceResVer;
        var staging = ContentOutput.CreateStaging(output);
        try
        {
            // From here on, writing goes to the staging folder, so a run that throws leaves an
            // earlier build in the output folder as it was.
            var run = new BuildRun(source, staging, settings, appVer, resVer, options.ContentUrl ?? VersionDocument.DefaultUrls, signingKey, options.ExpiresDays, progress);
            var summary = run.Execute();
            ContentOutput.MoveIntoPlace(staging, output);
            return summary;
        }
        catch
        {
            // Reached when the run fails and also when the move into place does; the bare throw
            // keeps the exception and its stack trace for the caller.
            ContentOutput.Discard(staging);
            throw;
        }
    }

    /// <summary>One build into a staging folder.</summary>
    private sealed class BuildRun(string source, string staging, GameSettings settings, string appVer, string resVer, string urls, string? signingKey, int expiresDays, IProgress<BuildProgress>? progress)
    {
        private readonly string streaming = Path.Combine(staging, OutputNames.StreamingAssets);
        /// <summary>
        /// Steps reported so far; Report raises it before sending, so the first step carries 1.
        /// </summary>
        private int done;
        private int total;

        /// <summary>
        /// The flat folder that the list, the package and the update set are drawn from: a file put
        /// here before WriteList gets listed, packaged and copied to the update set.
        /// </summary>
        private string ContentDir => Path.Combine(streaming, "bundles");

        public BuildSummary Execute()
        {
            var assets = ContentLayout.FindAssets(source, settings);
            var scripts = ContentLayout.FindScripts(source);
            // Scripts are checked before anything is written; files with other extensions skip the
            // check but are still archived.
            ScriptSyntaxCheck.Check(scripts.Where(s => s.Name.EndsWith(".lua", StringComparison.OrdinalIgnoreCase)));
            var scenes = ContentLayout.FindFirstScenes(source);
            if (scenes.Count == 0)
            {
                throw new ContentBuildException(Path.Combine(source, ContentLayout.FirstSceneFolder), "holds no .scene file: the package needs its first scene");
            }

            total = assets.Count + scripts.Count + scenes.Count + (signingKey is null ? 4 : 5)
                + (File.Exists(Path.Combine(source, Cat.CatBundle.DescriptionFile)) ? 1 : 0);
            Directory.CreateDirectory(ContentDir);
            var bundles = BuildBundles(assets);
            // Must come before the build database is written, because it appends the cat's bundle
            // to the same list that the database is made from.
            AddGeneratedCat(bundles);
            Write(Path.Combine(ContentDir, OutputNames.BuildFile), BuildFileWriter.Write(bundles));
            WriteScripts(scripts);
            var firstScene = BuildFirstScene(scenes);
            var settingsFile = Path.Combine(streaming, GameSettings.FileName);
            CopySettings(settingsFile);
            var list = WriteList();
            var signed = SignList();
            WritePackage(firstScene, settingsFile);
            // The package has its own copy by now, and the loose file lies in the staging root, so
            // it would end up in the output folder if it stayed.
            File.Delete(firstScene);
            WriteUpdateSet(list, signed);
            return new BuildSummary(appVer, resVer, [.. bundles.Select(b => b.Bundle)], [.. scripts.Select(s => s.Name)]);
        }

        /// <summary>
        /// Writes one file per bundle name and returns, for the build database, each bundle with
        /// its assets and the other bundles it refers to. References are resolved one level deep:
        /// if A refers to B and B to C, A's entry names only B.
        /// </summary>
        private List<(string Bundle, IReadOnlyList<string> Dependencies, IReadOnlyList<string> Assets)> BuildBundles(List<SourceAsset> assets)
        {
            // Filled for all assets before the first bundle is written, since an asset may refer
            // to one in a bundle that comes later. Lookups ignore case, so a reference may differ
            // in case from the asset's path.
            var bundleOf = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var asset in assets)
            {
                bundleOf[asset.AssetPath] = asset.Bundle;
            }

            var result = new List<(string, IReadOnlyList<string>, IReadOnlyList<string>)>();
            var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            foreach (var group in assets.GroupBy(a => a.Bundle, StringComparer.Ordinal).OrderBy(g => g.Key, StringComparer.Ordinal))
            {
                // Grouping is case-sensitive but this set is not: "Ui" and "ui" form two groups,
                // and the second one stops the build. On a file system that ignores case, both
                // would be written to the same path.
                if (!names.Add(group.Key))
                {
                    throw new ContentBuildException(group.First().SourcePath, $"the bundle \"{group.Key}\" differs only in case from another bundle");
                }

                var writer = new BundleWriter(group.Key);
                var dependencies = new SortedSet<string>(StringComparer.Ordinal);
                foreach (var asset in group)
                {
                    Report(asset.AssetPath);
                    // Three sources of bytes, tried in order: art is generated, the build
                    // configuration gets the versions of this run written into it, and anything
                    // else is taken unchanged.
                    var bytes = asset.Art is not null ? SvgArt.Build(asset)
                        : asset.AssetPath.Equals(ContentLayout.BuildConfigAssetPath, StringComparison.OrdinalIgnoreCase)
                        ? BuildConfigFile.WithVersions(asset.SourcePath, appVer, resVer)
                        : File.ReadAllBytes(asset.SourcePath);
                    var kind = asset.IsPanel ? AssetKind.Template : AssetFileKinds.ForPath(asset.AssetPath);
                    // References are searched in the bytes that go into the bundle, so those in
                    // generated or rewritten content count too.
                    foreach (var reference in AssetReferences.Find(kind, asset.SourcePath, bytes))
                    {
                        var bundle = bundleOf.GetValueOrDefault(reference.Replace('\\', '/'))
                            ?? throw new ContentBuildException(asset.SourcePath, $"refers to the asset \"{reference}\", which is not in the game's assets");
                        // A reference within the same bundle is no dependency; the sorted set
                        // drops repeats and keeps the order stable between builds.
                        if (!bundle.Equals(group.Key, StringComparison.Ordinal))
                        {
                            dependencies.Add(bundle);
                        }
                    }

                    AddAsset(writer, asset, kind, bytes);
                }

                writer.WriteToFile(Path.Combine(ContentDir, group.Key));
                result.Add((group.Key, [.. dependencies], [.. group.Select(a => a.AssetPath)]));
            }

            return result;
        }

        /// <summary>The cat generated from the game's description goes into a bundle of its own.</summary>
        private void AddGeneratedCat(List<(string Bundle, IReadOnlyList<string> Dependencies, IReadOnlyList<string> Assets)> bundles)
        {
            if (bundles.Any(b => b.Bundle.Equals(Cat.CatBundle.BundleName, StringComparison.OrdinalIgnoreCase)))
            {
                throw new ContentBuildException(Path.Combine(source, Cat.CatBundle.DescriptionFile), $"the bundle \"{Cat.CatBundle.BundleName}\" is already taken by the game's assets");
            }

            // A null result means no cat bundle was made, and then the step is neither reported
            // nor recorded.
            if (Cat.CatBundle.Write(source, ContentDir) is { } cat)
            {
                Report(Cat.CatBundle.DescriptionFile);
                bundles.Add(cat);
            }
        }

        /// <summary>
        /// Picks the writer call by kind, with templates tested before shape meshes. Format errors
        /// are rethrown with the source file's name, which the bundle writer is not given; other
        /// exceptions pass through unchanged.
        /// </summary>
        private static void AddAsset(BundleWriter writer, SourceAsset asset, AssetKind kind, byte[] bytes)
        {
            try
            {
                if (kind == AssetKind.Template)
                {
                    writer.AddTemplateJson(asset.AssetPath, bytes);
                }
                else if (Shapes.ShapeMeshFile.IsShapeMesh(asset.SourcePath))
                {
                    writer.AddMesh(asset.AssetPath, Shapes.ShapeMeshFile.Build(Path.GetFileNameWithoutExtension(asset.AssetPath), bytes));
                }
                else
                {
                    writer.AddFile(asset.AssetPath, bytes);
                }
            }
            catch (Exception e) when (e is InvalidDataException or ArgumentException)
            {
                throw new ContentBuildException(asset.SourcePath, e.Message, e);
            }
        }

        /// <summary>
        /// Each script is written twice from the same bytes: as a plain file outside the content
        /// folder, so it is not listed, and as an entry of the archive inside it, which is.
        /// </summary>
        private void WriteScripts(List<(string File, string Name)> scripts)
        {
            var entries = new List<(string, byte[])>();
            foreach (var (file, name) in scripts)
            {
                Report(name);
                var content = File.ReadAllBytes(file);
                entries.Add((name, content));
                var plain = Path.Combine(streaming, ContentLayout.ScriptsFolder, name);
                // A script's name may contain folders, so its parent folder is created first.
                Directory.CreateDirectory(Path.GetDirectoryName(plain)!);
                File.WriteAllBytes(plain, content);
            }

            // CreateNew fails if a bundle has already taken the archive's name. The stream is
            // closed when the method returns, before WriteList opens the file to hash it.
            using var archive = new FileStream(Path.Combine(ContentDir, OutputNames.ScriptArchive), FileMode.CreateNew);
            ScriptArchiveWriter.Write(archive, entries, settings.ArchivePassword);
        }

        private string BuildFirstScene(List<(string File, string AssetPath)> scenes)
        {
            var writer = new BundleWriter(OutputNames.FirstSceneBundle);
            foreach (var (file, assetPath) in scenes)
            {
                Report(assetPath);
                try
                {
                    writer.AddSceneJson(assetPath, File.ReadAllBytes(file));
                }
                catch (Exception e) when (e is InvalidDataException or ArgumentException)
                {
                    throw new ContentBuildException(file, e.Message, e);
                }
            }

            // Written to the staging root and not the content folder, which keeps the first scene
            // out of the list and the update set; it ships only in the package.
            var path = Path.Combine(staging, OutputNames.FirstSceneBundle);
            writer.WriteToFile(path);
            return path;
        }

        private void CopySettings(string target) => File.Copy(Path.Combine(source, GameSettings.FileName), target);

        /// <summary>
        /// Records name, length and MD5 of each content file as it now stands on disk. A file
        /// changed after this step would no longer match its entry.
        /// </summary>
        private List<FileItem> WriteList()
        {
            Report(OutputNames.ListFile);
            var items = new List<FileItem>();
            foreach (var name in ContentFiles())
            {
                using var file = File.OpenRead(Path.Combine(ContentDir, name));
                items.Add(new FileItem(name, file.Length, Util.HashToString(MD5.HashData(file))));
            }

            FileListFormat.WriteList(new FileStream(Path.Combine(ContentDir, OutputNames.ListFile), FileMode.CreateNew), items);
            return items;
        }

        /// <summary>
        /// Signs the list's envelope (its digest, the content version, now and the expiry) beside it, so the
        /// package, the streaming assets and the update set all carry it with their list; false when there is no key.
        /// </summary>
        private bool SignList()
        {
            if (signingKey is null)
            {
                return false;
            }

            Report(OutputNames.ListSignatureFile);
            // The list is read back from disk, so the envelope covers the very bytes that are
            // shipped.
            var list = File.ReadAllBytes(Path.Combine(ContentDir, OutputNames.ListFile));
            // The clock is read once, so the expiry lies exactly the given number of days after
            // the issue time: 30 days means 720 hours.
            var issued = DateTimeOffset.UtcNow;
            Write(Path.Combine(ContentDir, OutputNames.ListSignatureFile), ListEnvelope.Create(list, resVer, issued, issued.AddDays(expiresDays), signingKey));
            return true;
        }

        private void WritePackage(string firstScene, string settingsFile)
        {
            Report(OutputNames.Package);
            var entries = new List<(string, string)>
            {
                (Host.Boot.PackageData.FirstSceneEntry, firstScene),
                (GameSettings.PackageEntry, settingsFile),
            };
            // Takes the whole content folder, unlike ContentFiles, so the list and any signature
            // are packed as well. Directory.GetFiles promises no order, hence the sort.
            entries.AddRange(Directory.GetFiles(ContentDir).Select(Path.GetFileName).Order(StringComparer.Ordinal)
                .Select(name => (OutputNames.PackageBundles + name, Path.Combine(ContentDir, name!))));
            PackageWriter.Write(Path.Combine(staging, OutputNames.Package), entries);
        }

        private void WriteUpdateSet(List<FileItem> list, bool signed)
        {
            Report(OutputNames.Update);
            var update = Path.Combine(staging, OutputNames.Update);
            Directory.CreateDirectory(update);
            var names = list.Select(i => i.name).Append(OutputNames.ListFile);
            // The signature is named only if one was written; File.Copy would throw on a missing
            // file.
            foreach (var name in signed ? names.Append(OutputNames.ListSignatureFile) : names)
            {
                File.Copy(Path.Combine(ContentDir, name), Path.Combine(update, name));
            }

            var document = Path.Combine(update, OutputNames.VersionDocument);
            // The document's name includes a folder, which has to exist before the file can be
            // written.
            Directory.CreateDirectory(Path.GetDirectoryName(document)!);
            Write(document, VersionDocument.Write(appVer, resVer, urls));
        }

        /// <summary>The listed files: everything in the content folder but the list and its signature, ordinal order.</summary>
        private IEnumerable<string> ContentFiles() =>
            Directory.GetFiles(ContentDir).Select(f => Path.GetFileName(f))
                .Where(n => n is not (OutputNames.ListFile or OutputNames.ListSignatureFile)).Order(StringComparer.Ordinal);

        /// <summary>
        /// Without a listener the argument is not evaluated either, so the counter stays at 0.
        /// </summary>
        private void Report(string step) => progress?.Report(new BuildProgress(++done, total, step));

        private static void Write(string path, byte[] bytes) => File.WriteAllBytes(path, bytes);
    }
}
