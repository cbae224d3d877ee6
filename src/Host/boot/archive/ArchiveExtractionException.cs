namespace PetHost.Host.Boot.Archive;

/// <summary>
/// The script archive could not be extracted: it is unreadable or corrupt, the password is wrong, an entry
/// names a path outside the target folder, or a file could not be written. The message names the archive and,
/// where one is at fault, the entry.
/// </summary>
public sealed class ArchiveExtractionException : IOException
{
    public ArchiveExtractionException(string message)
        : base(message)
    {
    }

    public ArchiveExtractionException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public ArchiveExtractionException()
    {
    }

    /// <summary>The entry at fault, as the archive names it; none when the archive as a whole is.</summary>
    public string? EntryName { get; init; }
}
