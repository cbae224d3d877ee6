using System.Security.Cryptography;
using System.Text;
using PetHost.Engine.Core;

namespace BundleSolutionSDK;

/// <summary>
/// File helpers over a <see cref="FileSystem"/>, and signed object files: a record file plus a companion
/// file (its name + ".sign") holding the 16 raw bytes of the record file's MD5 digest.
/// </summary>
/// <remarks>
/// The record is written first and the signature second, so a record torn by a crash, truncated or edited
/// afterwards no longer matches its signature and loads as none. The digest guards against damage only;
/// there is no key.
/// </remarks>
public static class Utility
{
    private const string SignExtension = ".sign";
    private const int DigestLength = 16;

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    public static Stream Create(FileSystem fs, FileLocator fl) => Open(fs, fl, FileMode.Create, FileAccess.Write);

    public static Stream OpenWrite(FileSystem fs, FileLocator fl) => Open(fs, fl, FileMode.OpenOrCreate, FileAccess.Write);

    public static Stream OpenRead(FileSystem fs, FileLocator fl) => Open(fs, fl, FileMode.Open, FileAccess.Read);

    /// <summary>A UTF-8 reader (a byte order mark is honoured); closing it closes the file.</summary>
    public static TextReader OpenText(FileSystem fs, FileLocator fl) =>
        new StreamReader(OpenRead(fs, fl), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);

    public static bool Exists(FileSystem fs, FileLocator fl)
    {
        ArgumentNullException.ThrowIfNull(fs);
        ArgumentNullException.ThrowIfNull(fl);
        return fs.Exists(fl.location, fl.filename);
    }

    /// <summary>Replaces the file with the UTF-8 bytes of the text (no byte order mark).</summary>
    public static void WriteAllText(FileSystem fs, FileLocator fl, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var bytes = Utf8NoBom.GetBytes(text);
        using var stream = Create(fs, fl);
        stream.Write(bytes);
    }

    /// <summary>Writes the record, then its signature. File errors propagate; no signature is written then.</summary>
    /// <exception cref="ArgumentException">The object is of a type that object files cannot hold.</exception>
    public static void SaveObjectToFile(FileSystem fs, FileLocator fl, object obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        // Checked before the record is truncated, so a wrong call leaves the stored record intact.
        if (!ObjectFileEncoding.CanEncode(obj))
        {
            throw new ArgumentException($"Objects of type {obj.GetType().FullName} cannot be stored as object files.", nameof(obj));
        }

        using (var stream = Create(fs, fl))
        {
            ObjectFileEncoding.Encode(stream, obj);
        }

        SignFile(fs, fl, SignLocator(fl));
    }

    /// <summary>
    /// The stored object, or none when the record or its signature is missing, damaged or not a record this
    /// program wrote (the reason is logged as a warning).
    /// </summary>
    public static object? LoadObjectFromFile(FileSystem fs, FileLocator fl)
    {
        if (!VerifyFile(fs, fl, SignLocator(fl)))
        {
            return null;
        }

        try
        {
            using var stream = OpenRead(fs, fl);
            return ObjectFileEncoding.Decode(stream);
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            // A signed but unreadable record must not block every later update: treat it as missing.
            EngineLog.LogWarning($"Object file {fl} ignored: {e.Message}");
            return null;
        }
    }

    /// <summary>Deletes the record and its signature; missing files are not an error.</summary>
    public static void DeleteObject(FileSystem fs, FileLocator fl)
    {
        ArgumentNullException.ThrowIfNull(fs);
        ArgumentNullException.ThrowIfNull(fl);
        fs.Delete(fl.location, fl.filename);
        fs.Delete(fl.location, fl.filename + SignExtension);
    }

    /// <summary>Writes the 16-byte MD5 digest of <paramref name="fl"/>'s content into <paramref name="fl2"/>.</summary>
    public static void SignFile(FileSystem fs, FileLocator fl, FileLocator fl2)
    {
        var digest = SignFile(fs, fl);
        using var stream = Create(fs, fl2);
        stream.Write(digest);
    }

    /// <summary>The MD5 digest of the file's content.</summary>
    public static byte[] SignFile(FileSystem fs, FileLocator fl)
    {
        using var stream = OpenRead(fs, fl);
        return MD5.HashData(stream);
    }

    /// <summary>
    /// Whether <paramref name="fl"/> matches the digest in the first 16 bytes of <paramref name="fl2"/>;
    /// false when either file cannot be read or the signature is shorter.
    /// </summary>
    public static bool VerifyFile(FileSystem fs, FileLocator fl, FileLocator fl2)
    {
        var digest = new byte[DigestLength];
        try
        {
            using var stream = OpenRead(fs, fl2);
            if (stream.ReadAtLeast(digest, DigestLength, throwOnEndOfStream: false) < DigestLength)
            {
                return false;
            }
        }
        catch (Exception e) when (IsFileError(e))
        {
            return false;
        }

        return VerifyFile(fs, fl, digest);
    }

    /// <summary>Whether the MD5 digest of the file's content equals <paramref name="hash"/>; false when it cannot be read.</summary>
    public static bool VerifyFile(FileSystem fs, FileLocator fl, byte[] hash)
    {
        if (hash == null)
        {
            return false;
        }

        try
        {
            return SignFile(fs, fl).AsSpan().SequenceEqual(hash);
        }
        catch (Exception e) when (IsFileError(e))
        {
            return false;
        }
    }

    private static Stream Open(FileSystem fs, FileLocator fl, FileMode mode, FileAccess access)
    {
        ArgumentNullException.ThrowIfNull(fs);
        ArgumentNullException.ThrowIfNull(fl);
        return fs.Open(fl.location, fl.filename, mode, access);
    }

    private static FileLocator SignLocator(FileLocator fl)
    {
        ArgumentNullException.ThrowIfNull(fl);
        return new FileLocator(fl.location, fl.filename + SignExtension);
    }

    // What a file system raises for a missing, locked or unreadable file.
    private static bool IsFileError(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException;
}
