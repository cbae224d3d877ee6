using Microsoft.Data.Sqlite;

namespace PetHost.Engine.Storage;

/// <summary>
/// The key-value store cannot be opened or written: a full disk, a read-only data folder, a store path that is
/// a folder or a broken link. The message says which file and why, in words a player can act on.
/// </summary>
public sealed class StorageUnavailableException : IOException
{
    /// <summary>A failure explained by <paramref name="message"/>, with the storage error behind it.</summary>
    public StorageUnavailableException(string message, Exception inner)
        : base(message, inner)
    {
    }

    /// <summary>Whether the failure is one of storage (the disk, the folder, the file), as opposed to a fault of the caller.</summary>
    internal static bool IsStorageFailure(Exception e) => e is SqliteException or IOException or UnauthorizedAccessException;

    /// <summary>The cause in plain words: SQLite's result codes say more than its messages.</summary>
    internal static string Describe(Exception e) => e switch
    {
        SqliteException { SqliteErrorCode: 13 } => "the disk is full",
        SqliteException { SqliteErrorCode: 8 } => "it is read-only",
        SqliteException { SqliteErrorCode: 14 } => "the path is a folder or a broken link, or its folder cannot be written",
        SqliteException { SqliteErrorCode: 10 } => "the disk reported an input/output error",
        UnauthorizedAccessException => "access is denied: " + e.Message,
        _ => e.Message,
    };
}
