using PetHost.Engine.Core;
using PetHost.Engine.Storage;

namespace BundleSolutionSDK;

public sealed partial class UpdateManager
{
    /// <summary>The key under which <see cref="versionStore"/> keeps the highest content version applied from a signed set.</summary>
    public const string HighestContentVersionKey = "UPDATE_HIGHEST_CONTENT_VERSION";

    // The content version of the signed set being downloaded, kept beside the state record until it is applied.
    internal static readonly FileLocator signedVersionLocator_ = new(Location.Update, "info.version");

    /// <summary>
    /// Where the highest content version applied from a signed set is kept, so that an older signed set is refused
    /// (a rollback); nothing is kept or checked when null. It lives apart from the content, so a repair that
    /// clears the downloaded files keeps it.
    /// </summary>
    public KeyValueStore? versionStore { get; set; }

    /// <summary>
    /// Why the signed envelope does not let the list in ("bad list signature", "stale update set", "older update
    /// set"), or null with its content version when it does.
    /// </summary>
    private string? CheckEnvelope(string url, byte[] list, byte[]? bytes, out string? version)
    {
        version = null;
        if (bytes == null)
        {
            EngineLog.LogError($"The file list at {url} has no signed envelope ({ListEnvelope.FileName}); nothing is updated.");
            return "bad list signature";
        }

        ListEnvelope? envelope;
        string problem;
        try
        {
            envelope = ListEnvelope.Open(bytes, listPublicKey!, out problem);
        }
        catch (ArgumentException e)
        {
            envelope = null;
            problem = "the list key cannot check it: " + e.Message;
        }

        if (envelope == null || !envelope.Names(list))
        {
            EngineLog.LogError($"The envelope of the file list at {url} is refused: {(envelope == null ? problem : "it names another list")}; nothing is updated.");
            return "bad list signature";
        }

        if (envelope.Expires <= DateTimeOffset.UtcNow)
        {
            EngineLog.LogError($"The server's update set is stale: the envelope of {url} expired at {envelope.Expires:u}; nothing is updated.");
            return "stale update set";
        }

        var highest = versionStore?.GetString(HighestContentVersionKey, string.Empty) ?? string.Empty;
        if (highest.Length > 0 && ContentVersion.Compare(envelope.ContentVersion, highest) < 0)
        {
            EngineLog.LogError($"The update set at {url} is version {envelope.ContentVersion}, older than the applied {highest}; nothing is updated.");
            return "older update set";
        }

        version = envelope.ContentVersion;
        return null;
    }

    /// <summary>Keeps the signed set's version beside the state record (or drops a stale one for an unsigned set).</summary>
    private bool SaveSignedVersion(string? version)
    {
        try
        {
            if (version == null)
            {
                FileDelete(signedVersionLocator_);
            }
            else
            {
                Utility.WriteAllText(fileSystem_, signedVersionLocator_, version);
            }

            return true;
        }
        catch (Exception e) when (IsFileError(e))
        {
            EngineLog.LogError($"The update's content version cannot be saved: {e.Message}");
            return false;
        }
    }

    /// <summary>Once an apply is complete, raises the highest applied version to the signed set's when it is higher.</summary>
    private void RecordAppliedVersion()
    {
        if (!FileExists(signedVersionLocator_))
        {
            return;
        }

        try
        {
            using var reader = Utility.OpenText(fileSystem_, signedVersionLocator_);
            var version = reader.ReadToEnd();
            var highest = versionStore?.GetString(HighestContentVersionKey, string.Empty) ?? string.Empty;
            if (versionStore != null && version.Length > 0 && (highest.Length == 0 || ContentVersion.Compare(version, highest) > 0))
            {
                versionStore.SetString(HighestContentVersionKey, version);
            }
        }
        catch (Exception e) when (IsFileError(e) || e is System.Data.Common.DbException)
        {
            EngineLog.LogWarning($"The applied content version could not be recorded: {e.Message}");
        }

        FileDelete(signedVersionLocator_);
    }
}
