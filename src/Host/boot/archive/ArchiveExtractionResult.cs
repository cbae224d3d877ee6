namespace PetHost.Host.Boot.Archive;

/// <summary>What an extraction wrote.</summary>
/// <param name="FilesWritten">Files created in the target folder.</param>
/// <param name="StoppedAtEntry">The empty entry that ended the extraction early, or none when every entry was read.</param>
public sealed record ArchiveExtractionResult(int FilesWritten, string? StoppedAtEntry);
