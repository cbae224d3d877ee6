using System.Collections;
using BundleSolution;
using PetHost.Engine.Core;

namespace BundleSolutionSDK;

/// <summary>
/// The content update engine: brings the content files on the device in line with a file list on an update
/// server. The download stages new and changed files in <see cref="Location.Update"/>; the apply copies them
/// into <see cref="Location.Download"/>, removes what the new content no longer has and rewrites the list.
/// Both run as routines on this component, report progress through the counters and every step to the
/// <see cref="EventListener"/>, and obey <see cref="controlFlag"/> at each pause point.
/// </summary>
/// <remarks>
/// Usage: <see cref="Create"/> once; when <see cref="HasApplyFlag"/> is true resume the interrupted apply
/// with <see cref="StartApplyUpdate"/> (strict), else <see cref="StartDownloadUpdate"/>; after
/// <see cref="EventId.DownloadFinished"/> call <see cref="StartApplyUpdate"/>. Only one routine should run
/// at a time.
/// </remarks>
public sealed partial class UpdateManager : Behaviour
{
    internal const string updateFileExtName = ".update";
    internal const int failedRequestsLimit = 101;

    internal static readonly FileLocator infoFileLocator_ = new(Location.Update, "info");
    internal static readonly FileLocator applyFileLocator_ = new(Location.Download, ".apply");

    internal FileSystem fileSystem_ = null!;
    internal Http http_ = null!;
    internal EventListener? eventListener_;

    private bool unsignedListWarned_;
    private RetryBackoff? backoff_;

    /// <summary>Why the last <see cref="EventId.DownloadFailed"/> or <see cref="EventId.ApplyFailed"/> happened; empty after a start.</summary>
    public string? errorMessage { get; internal set; }

    /// <summary>Progress of the current phase, 0 to 1.</summary>
    public float progress { get; internal set; }

    /// <summary>Total bytes of the files to download.</summary>
    public long downloadSize { get; internal set; }

    /// <summary>Bytes of the download list in the staging area: verified leftovers plus received chunks.</summary>
    public long bytesDownloaded { get; internal set; }

    /// <summary>Bytes received over the network in this download.</summary>
    public long bytesTransferred { get; internal set; }

    public int numberOfSuccessfulRequests { get; internal set; }

    private readonly FoldedWarnings requestWarnings = new();

    /// <summary>Failed requests since the last reset; it goes back to 0 when it reaches 101.</summary>
    public int numberOfFailedRequests { get; internal set; }

    /// <summary>Why the last request failed and for which file ("HTTP 404 for _list"); empty before any failed.</summary>
    public string lastRequestFailure { get; private set; } = string.Empty;

    /// <summary>Read by the routines at every pause point.</summary>
    public ControlFlag controlFlag { get; set; }

    public VerifyMode verifyMode { get; set; }

    /// <summary>The most chunk requests running at a time (and queued at a time) during the transfer.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Below 1.</exception>
    public int concurrent
    {
        get;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            field = value;
        }
    } = 2;

    /// <summary>
    /// The PEM public key (ECDSA P-256) the server's file list must be signed with, in "_list.sig". When it
    /// is null, unsigned lists are accepted and a warning is logged once.
    /// </summary>
    public string? listPublicKey { get; set; }

    /// <summary>The bounds a server is held to: sizes, retry pauses, how long failing may go on.</summary>
    public UpdateLimits limits
    {
        get;
        set => field = value ?? throw new ArgumentNullException(nameof(value));
    } = UpdateLimits.Default;

    private RetryBackoff Backoff => backoff_ ??= new RetryBackoff(() => limits);

    /// <summary>Adds an update manager to <paramref name="where"/> with its file system, transport and listener.</summary>
    public static UpdateManager Create(SceneObject where, FileSystem fileSystem, Http http, EventListener? eventListener)
    {
        ArgumentNullException.ThrowIfNull(where);
        ArgumentNullException.ThrowIfNull(fileSystem);
        ArgumentNullException.ThrowIfNull(http);
        var manager = where.AddComponent<UpdateManager>();
        manager.fileSystem_ = fileSystem;
        manager.http_ = http;
        manager.eventListener_ = eventListener;
        manager.progress = 0;
        manager.downloadSize = 0;
        manager.bytesDownloaded = 0;
        manager.bytesTransferred = 0;
        manager.numberOfSuccessfulRequests = 0;
        manager.numberOfFailedRequests = 0;
        manager.controlFlag = ControlFlag.Continue;
        manager.verifyMode = VerifyMode.Relaxed;
        manager.concurrent = 2;
        return manager;
    }

    /// <summary>Clears the counters and starts the download from the update content at base address <paramref name="url"/>.</summary>
    public void StartDownloadUpdate(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        progress = 0;
        downloadSize = 0;
        bytesDownloaded = 0;
        bytesTransferred = 0;
        numberOfSuccessfulRequests = 0;
        numberOfFailedRequests = 0;
        errorMessage = string.Empty;
        controlFlag = ControlFlag.Continue;
        StartRoutine(DownloadUpdate(url));
    }

    /// <summary>Starts the apply of the staged update; the byte and request counters keep their values.</summary>
    public void StartApplyUpdate()
    {
        progress = 0;
        controlFlag = ControlFlag.Continue;
        errorMessage = string.Empty;
        StartRoutine(ApplyUpdate());
    }

    /// <summary>Whether an apply began and did not complete.</summary>
    public bool HasApplyFlag() => FileExists(applyFileLocator_);

    public void ClearApplyFlag()
    {
        if (HasApplyFlag())
        {
            FileDelete(applyFileLocator_);
            TryWrite(() => SyncFolder(Location.Download), "the apply flag");
        }
    }

    internal static List<FileItem> ParseList(TextReader reader) => FileListFormat.ParseList(reader);

    internal static List<FileItem> ParseList(Stream stream) => FileListFormat.ParseList(stream);

    internal static List<FileItem> ParseList(string text) => FileListFormat.ParseList(text);

    internal static void WriteList(Stream stream, List<FileItem> list) => FileListFormat.WriteList(stream, list);

    internal List<string> GetFiles(Location location) => [.. fileSystem_.GetFiles(location)];

    internal void FileDelete(Location location, string name) => fileSystem_.Delete(location, name);

    internal void FileDelete(FileLocator fl) => FileDelete(fl.location, fl.filename);

    internal long FileLength(Location location, string name) => fileSystem_.GetLength(location, name);

    internal bool FileExists(Location location, string name) => fileSystem_.Exists(location, name);

    internal bool FileExists(FileLocator fl) => FileExists(fl.location, fl.filename);

    internal Stream FileOpenRead(Location location, string name) => fileSystem_.Open(location, name, FileMode.Open, FileAccess.Read);

    internal Stream FileOpenReadWrite(Location location, string name) => fileSystem_.Open(location, name, FileMode.Open, FileAccess.ReadWrite);

    internal Stream FileCreate(Location location, string name) => fileSystem_.Open(location, name, FileMode.Create, FileAccess.Write);

    internal Stream FileCreate(FileLocator fl) => FileCreate(fl.location, fl.filename);

    private void RaiseEvent(EventId id)
    {
        // Whatever a listener prints next comes after the folded repeats, in order.
        requestWarnings.Flush();
        eventListener_?.OnEvent(id);
    }

    private bool IsWaiting => controlFlag == ControlFlag.Wait;

    private bool IsQuitting => controlFlag == ControlFlag.Quit;

    /// <summary>Holds the routine while the flag says wait. Yielded, it runs nested in the same step, so it costs no frame when there is nothing to wait for.</summary>
    private IEnumerator WhileWaiting()
    {
        while (IsWaiting)
        {
            yield return null;
        }
    }

    /// <summary>Whether the flag says quit, with <see cref="EventId.Quit"/> raised when it does.</summary>
    private bool QuitRaised()
    {
        if (!IsQuitting)
        {
            return false;
        }

        RaiseEvent(EventId.Quit);
        return true;
    }

    private void SetProgress(double done, double total) => progress = total > 0 ? (float)(done / total) : 1f;

    /// <summary>
    /// Counts one failed request and logs why; reports every 101st, or the first after requests have failed
    /// for <see cref="UpdateLimits.FailingTimeLimit"/> without a success. Answers the timestamp before which
    /// the request is not retried.
    /// </summary>
    private long CountFailedRequest(string what, string reason)
    {
        numberOfFailedRequests++;
        requestWarnings.Warn($"Update request failed: {what}: {reason}");
        lastRequestFailure = $"{reason} for {what[(what.LastIndexOf('/') + 1)..]}";
        var notBefore = Backoff.Failed();
        if (numberOfFailedRequests >= failedRequestsLimit || Backoff.FailingTooLong)
        {
            numberOfFailedRequests = 0;
            Backoff.RestartFailingClock();
            RaiseEvent(EventId.FailedRequests);
        }

        return notBefore;
    }

    private void CountSuccessfulRequest()
    {
        numberOfSuccessfulRequests++;
        Backoff.Succeeded();
    }

    /// <summary>Yields frames until the retry pause is over, or the flag says quit.</summary>
    private IEnumerator RetryPause(long notBefore)
    {
        while (!RetryBackoff.IsDue(notBefore) && !IsQuitting)
        {
            yield return null;
        }
    }

    // What a file system raises when a file cannot be created, read or written.
    private static bool IsFileError(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException;
}
