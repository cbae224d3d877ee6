using BundleSolution;
using PetHost.Engine.Core;
using PetHost.Engine.Device;
using PetHost.Engine.Storage;
using PetHost.Engine.Web;
using PetHost.Host.Boot.Archive;

namespace LuaFramework;

/// <summary>The post-update step: version bookkeeping and extraction of the script archive.</summary>
public sealed partial class UpdateManagrHelper
{
    /// <summary>The key under which the MD5 of the downloaded archive last extracted is stored; empty after the packaged one.</summary>
    public static readonly string EXTRACTED_ARCHIVE_KEY = "EXTRACTED_ARCHIVE_MD5";

    /// <summary>The key under which the MD5 of the packaged archive last extracted from a package the run built is stored.</summary>
    public static readonly string EXTRACTED_BUILT_ARCHIVE_KEY = "EXTRACTED_BUILT_ARCHIVE_MD5";

    /// <summary>The archive an update delivered, extracted in place of the packaged one.</summary>
    internal string DownloadedArchivePath => Path.GetFullPath(mDownloadRoot + "/" + AppConst.LuaPackFix);

    /// <summary>The packaged archive: inside the package on Android, under streaming assets elsewhere.</summary>
    internal static string PackagedArchivePath => Util.AppContentPath() + "bundles/" + AppConst.LuaPackFix;

    /// <summary>Where the packaged archive is copied on Android before it is extracted.</summary>
    internal static string CopyFolder => DeviceProfile.Current.PersistentDataPath + "/Zip/";

    /// <summary>
    /// Loads the build configuration and calls <paramref name="callback"/> once with ("appVer", "resVer",
    /// whether the stored version differs); sets <see cref="Util.appVersionState"/> on the way.
    /// </summary>
    public static void GetAppVersion(Action<string?, string?, bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Util.LoadBuildConfig(_versionTextUrl, map =>
        {
            var appVer = Util.GetValueInBuildConfig<string>(map, "appVer");
            var resVer = Util.GetValueInBuildConfig<string>(map, "resVer");
            var pre = GetPreAppVersion();
            if (pre.Length == 0)
            {
                Util.appVersionState = "Initialzie";
                callback(appVer, resVer, true);
                return;
            }

            var changed = !string.Equals(pre, resVer, StringComparison.Ordinal);
            Util.appVersionState = changed ? "UpdateNow" : "Common";
            callback(appVer, resVer, changed);
        });
    }

    /// <summary>The content version the last successful extraction stored; the empty text when none.</summary>
    public static string GetPreAppVersion() => Prefs.GetString(APP_VERSION_KEY, string.Empty);

    /// <summary>Stores the content version under "APP_VERSION_KEY".</summary>
    public static void SetPreAppVersion(string? appVersion) => Prefs.SetString(APP_VERSION_KEY, appVersion ?? string.Empty);

    /// <summary>
    /// The post-update step: re-extracts the scripts when the content version changed, the script folder is
    /// missing or an update delivered an archive not extracted yet; otherwise finishes the boot at once. A
    /// downloaded archive stays in the download folder, where its list says it is, and is known by its MD5, so
    /// it is extracted once, after the apply that brought it, and not again at every start. When the run built the
    /// package itself, a packaged archive that changed since its last extraction is extracted too.
    /// </summary>
    public void OnUpdateManagerCallEnd()
    {
        _managerFlag = UpdateManagerFlag.UnCompress;
        var downloaded = Digest(DownloadedArchivePath);
        GetAppVersion((_, currentVersion, needUpdates) =>
        {
            mRuningUpdates = needUpdates;
            var freshDownload = downloaded != null && downloaded != Prefs.GetString(EXTRACTED_ARCHIVE_KEY, string.Empty);
            var freshBuild = BootSettings.BuiltArchiveDigest is { } built && built != Prefs.GetString(EXTRACTED_BUILT_ARCHIVE_KEY, string.Empty);
            if (!freshDownload && !freshBuild && !needUpdates && Directory.Exists(mWriteRoot))
            {
                OnUpdateExitting();
                return;
            }

            // Scripts just built win over an older download; a download not extracted yet is the newest of all.
            if (downloaded != null && (freshDownload || !freshBuild))
            {
                // The same update replaced the build configuration, so its version belongs to the new scripts.
                Extract(DownloadedArchivePath, copyFromPackage: false, currentVersion, downloaded: true);
                return;
            }

            var android = DeviceProfile.Current.Platform == DevicePlatform.Android;
            Extract(PackagedArchivePath, copyFromPackage: android, currentVersion, downloaded: false);
        });
    }

    /// <summary>The MD5 of the file as hexadecimal digits; null when there is no such file or it cannot be read.</summary>
    private static string? Digest(string path)
    {
        // Most starts have no download: asking first spares them the cost of a first exception at every start.
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            using var file = File.OpenRead(path);
            return Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Extracts an archive file into a folder, in archive order; entries that would land outside the folder
    /// are refused. Errors propagate after the files are closed.
    /// </summary>
    public void UnZipDirectory(string zipDirectoryPath, string unZipDirecotyPath, string? Password) =>
        ScriptArchiveExtractor.Extract(zipDirectoryPath, unZipDirecotyPath, Password, GameLimits.Current.Archive);

    /// <summary>
    /// Empties the script folder and extracts into it; an archive refused for its headers (too large, plain
    /// entries, unsafe names) is refused before the scripts already there are removed. The version and the
    /// archive's digest (a downloaded one's; none for the packaged one) are stored only once that succeeded, so a
    /// failed extraction is tried again at the next start. A failure shows the extraction-error dialog.
    /// </summary>
    private void Extract(string archive, bool copyFromPackage, string? version, bool downloaded)
    {
        try
        {
            // Taken before extracting: the file may be replaced while an error dialog waits for a retry.
            var digest = downloaded ? Digest(archive) ?? string.Empty : string.Empty;
            var source = copyFromPackage ? CopyOutOfPackage(archive) : archive;
            // The check's reading of the headers is the extraction's: the archive is read once.
            using (var scripts = ScriptArchiveExtractor.Check(source, mWriteRoot, AppConst.LuaPackFixPassWorld, GameLimits.Current.Archive))
            {
                if (Directory.Exists(mWriteRoot))
                {
                    Directory.Delete(mWriteRoot, recursive: true);
                }

                Directory.CreateDirectory(mWriteRoot);
                scripts.Extract();
            }

            SetPreAppVersion(version);
            if (!downloaded && BootSettings.BuiltArchiveDigest is { } built)
            {
                // The download's digest stays: it was superseded by the build, not waiting to be extracted.
                Prefs.SetString(EXTRACTED_BUILT_ARCHIVE_KEY, built);
            }
            else
            {
                Prefs.SetString(EXTRACTED_ARCHIVE_KEY, digest);
            }
        }
        catch (StorageUnavailableException e)
        {
            ShowStorageError(e.Message, () => Extract(archive, copyFromPackage, version, downloaded), RetryMessage(extracting: true));
            return;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            EngineLog.LogError($"extracting the scripts from {archive} failed: {e.Message}");
            _UpdateConfirmManager.UnCompressErrorConfirm(
                report => RetryOrQuit(report, () => Extract(archive, copyFromPackage, version, downloaded), RetryMessage(extracting: true)),
                PlayerMessages.ForFailedExtraction(e));
            return;
        }

        _managerFlag = UpdateManagerFlag.UnCompressExit;
        progressMsg = Settings.unCompress;
        showProgress_ = true;
    }

    /// <summary>Reads the packaged archive through a web request (blocking, as the boot does) into the copy folder.</summary>
    private static string CopyOutOfPackage(string address)
    {
        using var request = WebRequest.Get(address);
        request.SendWebRequest();
        while (!request.IsDone)
        {
            Thread.Sleep(1);
        }

        if (request.Error is { } error)
        {
            throw new IOException($"cannot read {address}: {error}");
        }

        var folder = CopyFolder;
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }

        Directory.CreateDirectory(folder);
        var copy = folder + AppConst.LuaPackFix;
        File.WriteAllBytes(copy, request.Data);
        return copy;
    }
}
