using Microsoft.Win32.SafeHandles;

namespace PetHost.Host.Boot.Archive;

/// <summary>
/// A script archive whose headers passed every check, held open until it is extracted or disposed: what it
/// extracts is the file that was checked, even if the path is replaced meanwhile.
/// </summary>
public sealed class CheckedScriptArchive : IDisposable
{
    private readonly SafeFileHandle archive;
    private readonly string archivePath;
    private readonly string root;
    private readonly ExtractionPlan plan;
    private readonly string? password;

    internal CheckedScriptArchive(SafeFileHandle archive, string archivePath, string root, ExtractionPlan plan, string? password)
    {
        this.archive = archive;
        this.archivePath = archivePath;
        this.root = root;
        this.plan = plan;
        this.password = password;
    }

    /// <summary>Extracts the checked entries into the target folder given to the check.</summary>
    /// <exception cref="ArchiveExtractionException">
    /// The password is wrong, an entry is corrupt, or a folder or file cannot be written; every file is closed by
    /// then and a file left half written is removed.
    /// </exception>
    /// <exception cref="ObjectDisposedException">The archive was disposed.</exception>
    public ArchiveExtractionResult Extract()
    {
        ObjectDisposedException.ThrowIf(archive.IsClosed, this);
        return ScriptArchiveExtractor.Write(archive, archivePath, root, plan, password);
    }

    /// <summary>Closes the archive file.</summary>
    public void Dispose() => archive.Dispose();
}
