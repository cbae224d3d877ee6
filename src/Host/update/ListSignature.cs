using System.Security.Cryptography;

namespace BundleSolutionSDK;

/// <summary>
/// Signs and checks a file list with ECDSA P-256 over SHA-256. The signature is the DER sequence of r and s,
/// stored beside the list as the file <see cref="SignatureFileName"/>.
/// </summary>
/// <remarks>
/// The list says which content and scripts the game downloads and runs, so a host with a public key only
/// accepts a list that the holder of the private key signed.
/// </remarks>
public static class ListSignature
{
    /// <summary>Name of the signature file next to the list in an update set.</summary>
    public const string SignatureFileName = "_list.sig";

    private const string P256Oid = "1.2.840.10045.3.1.7";

    private const DSASignatureFormat Format = DSASignatureFormat.Rfc3279DerSequence;

    /// <summary>Signs the list bytes with a PEM private key ("EC PRIVATE KEY" or PKCS#8 "PRIVATE KEY").</summary>
    /// <exception cref="ArgumentException">The text is not a P-256 private key.</exception>
    public static byte[] Sign(byte[] list, string privateKeyPem)
    {
        ArgumentNullException.ThrowIfNull(list);
        using var key = ImportKey(privateKeyPem, nameof(privateKeyPem), needPrivate: true);
        return key.SignData(list, HashAlgorithmName.SHA256, Format);
    }

    /// <summary>
    /// Whether the signature matches the list under the PEM public key ("PUBLIC KEY"). A malformed or
    /// truncated signature is a mismatch, not an error.
    /// </summary>
    /// <exception cref="ArgumentException">The text is not a P-256 key.</exception>
    public static bool Verify(byte[] list, byte[] signature, string publicKeyPem)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(signature);
        using var key = ImportKey(publicKeyPem, nameof(publicKeyPem), needPrivate: false);
        try
        {
            return key.VerifyData(list, signature, HashAlgorithmName.SHA256, Format);
        }
        catch (CryptographicException)
        {
            return false;
        }
    }

    private static ECDsa ImportKey(string pem, string parameterName, bool needPrivate)
    {
        ArgumentNullException.ThrowIfNull(pem, parameterName);
        string kind = needPrivate ? "an EC P-256 private key in PEM" : "an EC P-256 public key in PEM";
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(pem);
            ECParameters parameters = key.ExportParameters(includePrivateParameters: needPrivate);
            if (parameters.Curve.Oid?.Value != P256Oid)
            {
                throw new CryptographicException("the key is not on the P-256 curve");
            }

            return key;
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException)
        {
            key.Dispose();
            throw new ArgumentException($"The list signing key is not {kind}: {e.Message}", parameterName, e);
        }
    }
}
