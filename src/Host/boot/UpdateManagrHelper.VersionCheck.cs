using System.Text.Json;
using pelk.qon.sdk;
using PetHost.Engine.Assets;
using PetHost.Engine.Bundles;
using PetHost.Engine.Core;
using PetHost.Engine.Web;

using ResFacade = com.pelk.plugin.res.ResourceManager;

namespace LuaFramework;

/// <summary>The online version check against the version server's document "VersionsCheck/Android".</summary>
public sealed partial class UpdateManagrHelper
{
    /// <summary>The version document's address: the version server followed by "/VersionsCheck/Android".</summary>
    public static string GetVersionUrl() => BootSettings.VersionServer.TrimEnd('/') + "/VersionsCheck/Android";

    /// <summary>
    /// Asks the version server whether new content exists and calls <paramref name="callback"/> once with
    /// (parentVersion, currentVersion, needUpdates, urls). An update is needed when the served content version
    /// differs from the stored one and the content is for this application version. A server that cannot be
    /// reached or answers nonsense needs no update: the boot goes on with the content on the device (logged).
    /// </summary>
    public static void CurrentVersionCheck(Action<string?, string?, bool, string?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var world = World.Require();
        var address = GetVersionUrl();
        var request = WebRequest.Get(address);
        request.SendWebRequest();
        IDisposable? poll = null;
        poll = world.AddSystem(FramePhase.Update, () =>
        {
            if (!request.IsDone)
            {
                return;
            }

            poll!.Dispose();
            var document = request.Error is { } error
                ? Unreachable(address, error)
                : ParseVersionDocument(request.Data, address);
            request.Dispose();
            if (document == null)
            {
                callback(null, null, false, null);
                return;
            }

            var needUpdates = Decide(document, ReadApplicationVersion(), GetPreAppVersion());
            callback(document.ParentVersion, document.CurrentVersion, needUpdates, document.Urls);
        });
    }

    /// <summary>
    /// "appVer" of the build configuration on the device, read straight from its bundle, which is unloaded again:
    /// loaded through the resource manager it would stay loaded, and the post-update step would then read the
    /// configuration from before the update. None (logged) when it cannot be read.
    /// </summary>
    internal static string? ReadApplicationVersion()
    {
        if (ResFacade.m_AssetBundleLoader is not AssetBundlerLoader loader || loader.GetBundleName(_versionTextUrl) is not { } name)
        {
            EngineLog.LogError($"the build configuration {_versionTextUrl} is in no bundle");
            return null;
        }

        var catalog = BundleCatalog.Current;
        var loaded = catalog.GetLoadedBundle(name);
        var bundle = loaded ?? loader.LoadBundle(name);
        try
        {
            var text = bundle?.LoadAsset<TextAsset>(_versionTextUrl)?.Text;
            return text == null ? null : Util.GetValueInBuildConfig<string>(Util.ConvertToBuildConfigMap(text), "appVer");
        }
        catch (JsonException e)
        {
            EngineLog.LogError($"the build configuration {_versionTextUrl} cannot be read: {e.Message}");
            return null;
        }
        finally
        {
            if (loaded == null)
            {
                bundle?.Unload(true);
            }
        }
    }

    /// <summary>Whether the served content must be fetched: another content version, made for this application version.</summary>
    internal static bool Decide(VersionDocument document, string? appVer, string storedVersion)
    {
        if (!string.Equals(document.ParentVersion, appVer, StringComparison.Ordinal))
        {
            EngineLog.Log($"the served content {document.CurrentVersion} is for application version {document.ParentVersion}, not {appVer}: no content update");
            return false;
        }

        return !string.Equals(document.CurrentVersion, storedVersion, StringComparison.Ordinal);
    }

    /// <summary>The parsed document with its content address made absolute, or none (logged) when it cannot serve.</summary>
    internal static VersionDocument? ParseVersionDocument(byte[] body, string address)
    {
        try
        {
            using var json = JsonDocument.Parse(body);
            var root = json.RootElement;
            var parent = root.GetProperty("parentVersion").GetString();
            var current = root.GetProperty("currentVersion").GetString();
            var urls = root.GetProperty("urls").GetString();
            if (parent == null || current == null || urls == null)
            {
                throw new InvalidDataException("a version or the content address is missing");
            }

            // The content address may be relative to the document's own address ("../"). Only web addresses serve:
            // the server must not point the update engine at files on the device ("file:", "jar:file:").
            var content = new Uri(new Uri(address), urls);
            if (content.Scheme != Uri.UriSchemeHttp && content.Scheme != Uri.UriSchemeHttps)
            {
                throw new InvalidDataException($"the content address {content} is not an http or https address");
            }

            return new VersionDocument(parent, current, content.ToString().TrimEnd('/'));
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or InvalidDataException or UriFormatException)
        {
            BootNotice.Warn($"the version document at {address} cannot be read ({e.Message}); using the content on the device");
            return null;
        }
    }

    private static VersionDocument? Unreachable(string address, string error)
    {
        BootNotice.Warn($"version check at {address} failed ({error}); using the content on the device");
        return null;
    }

    /// <summary>What happens once the version server answered.</summary>
    private void OnVersionChecked(string? parentVersion, string? currentVersion, bool needUpdates, string? urls)
    {
        if (!needUpdates || urls == null)
        {
            OnUpdateManagerCallEnd();
            return;
        }

        mRuningUpdates = true;
        if (_managerObjs!.GetComponent<UpdateLogic>() == null)
        {
            _UpdateMain = _managerObjs.AddComponent<UpdateLogic>();
            _UpdateMain.onUpdateEvenet += OnUpdateEvenet;
        }

        _UpdateMain!.StartInitializes(urls);
    }
}

/// <summary>The version server's answer: the application version the content is for, the content version and its address.</summary>
internal sealed record VersionDocument(string ParentVersion, string CurrentVersion, string Urls);
