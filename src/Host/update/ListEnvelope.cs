using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace BundleSolutionSDK;

/// <summary>
/// The signed envelope of a file list, stored beside it as "_list.sig": which list (its SHA-256), which content
/// version, when it was issued and when it expires, signed with ECDSA P-256 over SHA-256
/// (<see cref="ListSignature"/>). A client refuses a list whose envelope is not signed with its key, names
/// another list, has expired (a server frozen on an old set) or carries an older version than it has applied
/// (a rollback).
/// </summary>
/// <remarks>
/// The file is UTF-8 text, one field a line, each line ending in "\n":
/// <code>
/// pethost-list-envelope 1
/// list-sha256 HEX
/// content-version VERSION
/// issued YYYY-MM-DDTHH:MM:SSZ
/// expires YYYY-MM-DDTHH:MM:SSZ
/// signature BASE64
/// </code>
/// The signature (DER, base64) covers every byte before its line.
/// </remarks>
public sealed record ListEnvelope(int FormatVersion, string ListSha256, string ContentVersion, DateTimeOffset Issued, DateTimeOffset Expires)
{
    /// <summary>The envelope's name next to the list in an update set.</summary>
    public const string FileName = ListSignature.SignatureFileName;

    /// <summary>The only format this client reads.</summary>
    public const int CurrentFormat = 1;

    private const string Magic = "pethost-list-envelope";
    private const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss'Z'";
    private const int MaxEnvelopeBytes = 64 * 1024;

    private static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    /// <summary>Makes the signed envelope of <paramref name="list"/>.</summary>
    /// <exception cref="ArgumentException">The key is not a P-256 private key, or the version cannot be carried (empty or with a line break).</exception>
    public static byte[] Create(byte[] list, string contentVersion, DateTimeOffset issued, DateTimeOffset expires, string privateKeyPem)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(contentVersion);
        if (contentVersion.Length == 0 || contentVersion.AsSpan().IndexOfAny('\r', '\n') >= 0)
        {
            throw new ArgumentException("The content version must be a non-empty single line.", nameof(contentVersion));
        }

        var body = StrictUtf8.GetBytes(string.Create(CultureInfo.InvariantCulture,
            $"{Magic} {CurrentFormat}\nlist-sha256 {Convert.ToHexStringLower(SHA256.HashData(list))}\ncontent-version {contentVersion}\nissued {issued.UtcDateTime.ToString(TimeFormat, CultureInfo.InvariantCulture)}\nexpires {expires.UtcDateTime.ToString(TimeFormat, CultureInfo.InvariantCulture)}\n"));
        var signature = Convert.ToBase64String(ListSignature.Sign(body, privateKeyPem));
        return [.. body, .. StrictUtf8.GetBytes("signature " + signature + "\n")];
    }

    /// <summary>
    /// The envelope, once its signature checks out under the PEM public key; null with the reason when it does
    /// not, or when it is not an envelope of a format this client reads.
    /// </summary>
    /// <exception cref="ArgumentException">The text is not a P-256 public key.</exception>
    public static ListEnvelope? Open(byte[] envelope, string publicKeyPem, out string problem)
    {
        ArgumentNullException.ThrowIfNull(envelope);
        var signatureAt = envelope.Length <= MaxEnvelopeBytes ? LastLineStart(envelope) : -1;
        string text;
        try
        {
            text = signatureAt < 0 ? string.Empty : StrictUtf8.GetString(envelope);
        }
        catch (DecoderFallbackException)
        {
            text = string.Empty;
        }

        var lines = text.Split('\n');
        if (lines.Length != 7 || lines[6].Length != 0 || !lines[5].StartsWith("signature ", StringComparison.Ordinal))
        {
            problem = "it is not a list envelope";
            return null;
        }

        byte[] signature;
        try
        {
            signature = Convert.FromBase64String(lines[5]["signature ".Length..]);
        }
        catch (FormatException)
        {
            problem = "its signature is not base64";
            return null;
        }

        if (!ListSignature.Verify(envelope[..signatureAt], signature, publicKeyPem))
        {
            problem = "its signature does not match the key";
            return null;
        }

        var parsed = Parse(lines);
        problem = parsed == null ? "it is signed but not in a format this client reads" : string.Empty;
        return parsed;
    }

    /// <summary>Whether this envelope names exactly <paramref name="list"/>.</summary>
    public bool Names(byte[] list) => string.Equals(ListSha256, Convert.ToHexStringLower(SHA256.HashData(list)), StringComparison.Ordinal);

    private static ListEnvelope? Parse(string[] lines)
    {
        if (!Field(lines[0], Magic, out var format) || format != "1"
            || !Field(lines[1], "list-sha256", out var digest) || digest.Length != 64
            || !Field(lines[2], "content-version", out var version) || version.Length == 0
            || !Field(lines[3], "issued", out var issuedText) || !Field(lines[4], "expires", out var expiresText)
            || !TryTime(issuedText, out var issued) || !TryTime(expiresText, out var expires))
        {
            return null;
        }

        return new ListEnvelope(CurrentFormat, digest, version, issued, expires);
    }

    private static bool Field(string line, string name, out string value)
    {
        var ok = line.StartsWith(name + " ", StringComparison.Ordinal);
        value = ok ? line[(name.Length + 1)..] : string.Empty;
        return ok;
    }

    private static bool TryTime(string text, out DateTimeOffset time) =>
        DateTimeOffset.TryParseExact(text, TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out time);

    // Where the last line (the signature) starts: after the last "\n" but the final one.
    private static int LastLineStart(byte[] envelope)
    {
        if (envelope.Length < 2 || envelope[^1] != (byte)'\n')
        {
            return -1;
        }

        var previous = Array.LastIndexOf(envelope, (byte)'\n', envelope.Length - 2);
        return previous < 0 ? -1 : previous + 1;
    }
}
