using BundleSolutionSDK;

namespace PetHost.ContentBuild;

/// <summary>Reads the private key that signs the file list, checking it before anything is built.</summary>
internal static class ListSigningKey
{
    private const long MaxKeyFileBytes = 64 * 1024;

    /// <summary>The key's PEM text.</summary>
    /// <exception cref="ContentBuildException">
    /// The file is missing, unreadable, not an EC P-256 private key, or inside the game folder (whose files can
    /// end up in the output and in version control).
    /// </exception>
    public static string Load(string path, string sourceDir)
    {
        var full = Path.GetFullPath(path);
        if (FolderPaths.IsWithin(sourceDir, full))
        {
            throw new ContentBuildException(path, "the signing key must not lie inside the game folder: keep it out of the content and out of version control");
        }

        string pem;
        try
        {
            var info = new FileInfo(full);
            if (Directory.Exists(full))
            {
                throw new ContentBuildException(path, "is a folder, not a signing key file");
            }

            if (!info.Exists)
            {
                throw new ContentBuildException(path, "no such signing key file");
            }

            if (info.Length > MaxKeyFileBytes)
            {
                throw new ContentBuildException(path, "is too large to be a PEM signing key");
            }

            pem = File.ReadAllText(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentBuildException(path, "cannot read the signing key: " + e.Message, e);
        }

        try
        {
            // Signing nothing checks the key now rather than after the whole build.
            ListSignature.Sign([], pem);
        }
        catch (ArgumentException e)
        {
            throw new ContentBuildException(path, "not usable for signing: " + e.Message, e);
        }

        return pem;
    }
}
