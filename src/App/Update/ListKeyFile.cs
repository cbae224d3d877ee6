using BundleSolutionSDK;

namespace PetHost.App.Update;

/// <summary>Reads the public key that update lists must be signed with.</summary>
internal static class ListKeyFile
{
    private const long MaxKeyFileBytes = 64 * 1024;

    /// <summary>The PEM text of <paramref name="path"/>, checked to be an EC P-256 public key.</summary>
    /// <exception cref="IOException">The file is missing, a folder, unreadable or not such a key; the message says which.</exception>
    public static string Read(string path)
    {
        string pem;
        try
        {
            if (Directory.Exists(path))
            {
                throw new IOException($"{path}: is a folder, not a list key file");
            }

            if (new FileInfo(path).Length > MaxKeyFileBytes)
            {
                throw new IOException($"{path}: too large to be a PEM public key");
            }

            pem = File.ReadAllText(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new IOException($"{path}: no such list key file", e);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException($"{path}: cannot read the list key: {e.Message}", e);
        }

        return Check(pem, path);
    }

    /// <summary>Checks that <paramref name="pem"/> is a usable public key; <paramref name="origin"/> names it in the error.</summary>
    /// <exception cref="IOException">It is not.</exception>
    public static string Check(string pem, string origin)
    {
        // The private half belongs to whoever builds the content, never on a client.
        if (pem.Contains("PRIVATE KEY-----", StringComparison.Ordinal))
        {
            throw new IOException($"{origin}: this is a private key; give the public key (openssl ec -in KEY -pubout), and keep the private one off clients");
        }

        try
        {
            // An empty signature is a mismatch; only a bad key throws.
            ListSignature.Verify([], [], pem);
            return pem;
        }
        catch (ArgumentException e)
        {
            throw new IOException($"{origin}: {e.Message}", e);
        }
    }
}
