using System.Buffers;
using System.Collections.Concurrent;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using ICSharpCode.SharpZipLib.Checksum;
using ICSharpCode.SharpZipLib.Encryption;
using Microsoft.Win32.SafeHandles;
using PetHost.Engine.Core;

namespace PetHost.Host.Boot.Archive;

/// <summary>
/// Extracts the script archive into the script folder: entries in the order of their local headers, stored or
/// deflated, under traditional PKWARE encryption when a password is given. An entry whose compressed size is
/// known to be 0 ends the extraction: it and every later entry are not written.
/// </summary>
/// <remarks>
/// The headers are read and every path checked first; then the entries, which do not depend on each other,
/// are decrypted, inflated and written in parallel within the one blocking call.
/// </remarks>
public static class ScriptArchiveExtractor
{
    private const int EncryptionHeaderSize = 12;
    private const int CopyBufferSize = 64 * 1024;
    private const ushort MethodAes = 99;

    /// <summary>Extracts <paramref name="archivePath"/> into <paramref name="targetFolder"/>, creating folders as entries need them.</summary>
    /// <param name="archivePath">The archive file.</param>
    /// <param name="targetFolder">The folder to extract into; trailing backslashes are ignored.</param>
    /// <param name="password">The archive password; none or empty when the entries are not encrypted.</param>
    /// <param name="limits">How much the archive may unpack to; <see cref="ArchiveLimits.Default"/> when none.</param>
    /// <exception cref="ArchiveExtractionException">
    /// The archive cannot be read, unpacks to more than the limits allow, has a plain entry although a password
    /// is set, the password is wrong, an entry is corrupt or names a path outside the folder, or a file cannot be
    /// written. Every file is closed by then, and a file left half written is removed; an archive refused for
    /// its headers (limits, names, plain entries) has written nothing.
    /// </exception>
    public static ArchiveExtractionResult Extract(string archivePath, string targetFolder, string? password, ArchiveLimits? limits = null)
    {
        using var archive = Check(archivePath, targetFolder, password, limits);
        return archive.Extract();
    }

    /// <summary>
    /// Reads the archive's headers and refuses it as <see cref="Extract(string, string, string?, ArchiveLimits?)"/>
    /// would before writing anything, for the caller to check a new archive before it replaces the scripts it
    /// already has. The result keeps the file open and extracts the very entries checked, so the headers are
    /// read once.
    /// </summary>
    /// <exception cref="ArchiveExtractionException">The archive is unreadable or refused for its headers.</exception>
    public static CheckedScriptArchive Check(string archivePath, string targetFolder, string? password, ArchiveLimits? limits = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(archivePath);
        ArgumentNullException.ThrowIfNull(targetFolder);
        var target = targetFolder.TrimEnd('\\');
        if (target.Length == 0)
        {
            throw new ArgumentException("The target folder is empty without its trailing backslashes.", nameof(targetFolder));
        }

        var root = Path.GetFullPath(target);
        var archive = Open(archivePath);
        try
        {
            return new CheckedScriptArchive(archive, archivePath, root, Plan(archive, root, archivePath, password, limits), password);
        }
        catch
        {
            archive.Dispose();
            throw;
        }
    }

    /// <summary>Creates the plan's folders and writes its files from the archive open in <paramref name="archive"/>.</summary>
    internal static ArchiveExtractionResult Write(SafeFileHandle archive, string archivePath, string root, ExtractionPlan plan, string? password)
    {
        CreateFolders(root, plan.Folders, archivePath);
        var key = string.IsNullOrEmpty(password) ? null : PkzipClassic.GenerateKeys(Encoding.UTF8.GetBytes(password));
        WriteFiles(archive, plan.Files, key, archivePath);

        if (plan.StoppedAt is { } stop)
        {
            EngineLog.LogWarning(
                $"script archive {archivePath}: entry '{stop.Name}' is empty, so it and the {plan.EntriesNotRead - 1} entries after it are not extracted");
        }

        return new ArchiveExtractionResult(plan.Files.Count, plan.StoppedAt?.Name);
    }

    private static ExtractionPlan Plan(SafeFileHandle archive, string root, string archivePath, string? password, ArchiveLimits? limits)
    {
        var plan = ExtractionPlan.Make(ArchiveLayout.Read(archive, archivePath), root, archivePath);
        CheckLimits(plan, limits ?? ArchiveLimits.Default, archivePath);
        if (!string.IsNullOrEmpty(password) && plan.Files.FirstOrDefault(file => !file.Entry.IsEncrypted) is { Entry: { } plain })
        {
            // With a password set, the archive is the one made with it: a plain entry was put there by someone else.
            throw EntryError(plain, archivePath, "it is not encrypted although the archive has a password");
        }

        return plan;
    }

    /// <summary>Refuses an archive bomb from its headers; the copy stops at each entry's size, so the headers bound what is written.</summary>
    private static void CheckLimits(ExtractionPlan plan, ArchiveLimits limits, string archivePath)
    {
        long total = 0;
        foreach (var (entry, _) in plan.Files)
        {
            if (entry.Size > Math.Max(entry.CompressedSize, 1) * limits.MaxRatio)
            {
                throw EntryError(entry, archivePath, $"it unpacks {entry.CompressedSize} bytes to {entry.Size}, more than {limits.MaxRatio} times its packed size");
            }

            total += entry.Size;
            if (total > limits.MaxTotalSize)
            {
                throw new ArchiveExtractionException(
                    $"The script archive {archivePath} unpacks to more than the limit of {limits.MaxTotalSize} bytes; nothing is extracted.")
                {
                    EntryName = entry.Name,
                };
            }
        }
    }

    private static SafeFileHandle Open(string archivePath)
    {
        try
        {
            return File.OpenHandle(archivePath, FileMode.Open, FileAccess.Read, FileShare.Read, FileOptions.RandomAccess);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ArchiveExtractionException($"The script archive {archivePath} cannot be opened: {e.Message}", e);
        }
    }

    private static void CreateFolders(string root, IReadOnlyList<string> folders, string archivePath)
    {
        foreach (var folder in folders.Prepend(root))
        {
            try
            {
                Directory.CreateDirectory(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new ArchiveExtractionException($"Extracting the script archive {archivePath}: cannot create the folder {folder}: {e.Message}", e);
            }
        }
    }

    /// <summary>
    /// Writes the files in parallel. On a failure no later entry is started, the ones before it finish, and
    /// the failure of the earliest entry is the one raised, as a front-to-back extraction would meet it.
    /// </summary>
    private static void WriteFiles(SafeFileHandle archive, IReadOnlyList<(ArchiveEntry Entry, string Path)> files, byte[]? key, string archivePath)
    {
        var failures = new ConcurrentBag<(int Index, ArchiveExtractionException Error)>();
        var options = new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount };
        Parallel.For(0, files.Count, options, (i, loop) =>
        {
            try
            {
                WriteFile(archive, files[i].Entry, files[i].Path, key, archivePath);
            }
            catch (ArchiveExtractionException e)
            {
                failures.Add((i, e));
                loop.Break();
            }
        });

        if (!failures.IsEmpty)
        {
            throw failures.MinBy(failure => failure.Index).Error;
        }
    }

    private static void WriteFile(SafeFileHandle archive, ArchiveEntry entry, string path, byte[]? key, string archivePath)
    {
        var decryptor = Decryptor(entry, key, archivePath);
        bool created = false;
        try
        {
            using var data = new EntryDataStream(archive, entry.DataOffset, entry.CompressedSize, decryptor);
            if (decryptor is not null)
            {
                CheckPassword(data, entry, archivePath);
            }

            using var inflater = entry.Method == ArchiveEntry.MethodDeflate ? new DeflateStream(data, CompressionMode.Decompress, leaveOpen: true) : null;
            using var output = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
            created = true;
            Copy(inflater ?? (Stream)data, output, entry, archivePath);
        }
        catch (Exception e)
        {
            // The using declarations above have closed the files by now.
            if (created)
            {
                RemovePartialFile(path);
            }

            if (e is ArchiveExtractionException)
            {
                throw;
            }

            throw EntryError(entry, archivePath, Reason(e, entry, path), e);
        }
    }

    /// <summary>A half-written script must not be taken for a whole one; when even that fails, the error at hand matters more.</summary>
    private static void RemovePartialFile(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogWarning($"cannot remove the partly extracted file {path}: {e.Message}");
        }
    }

    /// <summary>The entry's cipher, or none for a plain entry; fails on an encryption or method this reader lacks.</summary>
    private static ICryptoTransform? Decryptor(ArchiveEntry entry, byte[]? key, string archivePath)
    {
        if (entry.Method is not (ArchiveEntry.MethodStored or ArchiveEntry.MethodDeflate))
        {
            var what = entry.Method == MethodAes ? "AES encryption" : $"compression method {entry.Method}";
            throw EntryError(entry, archivePath, $"it uses {what}, which this reader does not support");
        }

        if (!entry.IsEncrypted)
        {
            return null;
        }

        if ((entry.Flags & ArchiveEntry.FlagStrongEncryption) != 0)
        {
            throw EntryError(entry, archivePath, "it uses strong encryption, which this reader does not support");
        }

        if (key is null)
        {
            throw EntryError(entry, archivePath, "it is encrypted and no password was given");
        }

        if (entry.CompressedSize < EncryptionHeaderSize)
        {
            throw EntryError(entry, archivePath, "its encryption header is cut short");
        }

        using var cipher = new PkzipClassicManaged();
        return cipher.CreateDecryptor(key, null);
    }

    /// <summary>
    /// The last byte of the decrypted 12-byte header repeats the CRC's high byte, or, for an entry with a data
    /// descriptor, that of its DOS time (writers differ there, so either passes). One wrong password in 128 still
    /// passes; the CRC check after the data catches it.
    /// </summary>
    private static void CheckPassword(EntryDataStream data, ArchiveEntry entry, string archivePath)
    {
        Span<byte> header = stackalloc byte[EncryptionHeaderSize];
        data.ReadExactly(header);
        byte check = header[^1];
        bool matches = check == (byte)(entry.Crc >> 24) || (entry.HasDataDescriptor && check == (byte)(entry.DosTime >> 8));
        if (!matches)
        {
            throw new ArchiveExtractionException(
                $"The password of the script archive {archivePath} is wrong (it does not open the entry '{entry.Name}').")
            {
                EntryName = entry.Name,
            };
        }
    }

    private static void Copy(Stream source, FileStream output, ArchiveEntry entry, string archivePath)
    {
        var buffer = ArrayPool<byte>.Shared.Rent((int)Math.Clamp(entry.Size + 1, 1, CopyBufferSize));
        try
        {
            var crc = new Crc32();
            long total = 0;
            int read;
            while ((read = source.Read(buffer, 0, buffer.Length)) > 0)
            {
                total += read;
                if (total > entry.Size)
                {
                    throw EntryError(entry, archivePath, $"it holds more than the {entry.Size} bytes its header gives");
                }

                crc.Update(new ArraySegment<byte>(buffer, 0, read));
                output.Write(buffer, 0, read);
            }

            if (total != entry.Size)
            {
                throw EntryError(entry, archivePath, $"it holds {total} of the {entry.Size} bytes its header gives");
            }

            if ((uint)crc.Value != entry.Crc)
            {
                throw EntryError(entry, archivePath, entry.IsEncrypted ? "its CRC check fails: the data is corrupt or the password is wrong" : "its CRC check fails: the data is corrupt");
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static string Reason(Exception e, ArchiveEntry entry, string path) => e switch
    {
        InvalidDataException when entry.IsEncrypted => "its compressed data is corrupt or the password is wrong",
        InvalidDataException => "its compressed data is corrupt",
        EndOfStreamException => "the archive file ends inside it",
        _ => $"cannot write {path}: {e.Message}",
    };

    private static ArchiveExtractionException EntryError(ArchiveEntry entry, string archivePath, string reason, Exception? inner = null)
    {
        var message = $"Cannot extract the entry '{entry.Name}' of the script archive {archivePath}: {reason}.";
        return inner is null
            ? new ArchiveExtractionException(message) { EntryName = entry.Name }
            : new ArchiveExtractionException(message, inner) { EntryName = entry.Name };
    }
}
