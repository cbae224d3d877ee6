namespace BundleSolutionSDK;

/// <summary>The events the update engine reports to its listener, in the order a run meets them.</summary>
public enum EventId
{
    /// <summary>The download routine starts.</summary>
    DownloadCheck = 0,

    /// <summary>Nothing needs to be downloaded or removed; the download routine ends.</summary>
    DownloadUptodate = 1,

    /// <summary>The lists are known, the state record is saved and the download size is known; the transfer comes next.</summary>
    DownloadReady = 2,

    /// <summary>Every file of the download list is in the staging area.</summary>
    DownloadFinished = 3,

    /// <summary>The download stopped; <see cref="UpdateManager.errorMessage"/> says why.</summary>
    DownloadFailed = 4,

    /// <summary>The apply routine starts.</summary>
    ApplyCheck = 5,

    /// <summary>The state record (and in strict mode the retained files) checked out; patching comes next.</summary>
    ApplyReady = 6,

    /// <summary>The apply completed.</summary>
    ApplyFinished = 7,

    /// <summary>The apply stopped; <see cref="UpdateManager.errorMessage"/> says why.</summary>
    ApplyFailed = 8,

    /// <summary>A routine stopped because the control flag was <see cref="ControlFlag.Quit"/>.</summary>
    Quit = 9,

    /// <summary>The parallel transfer starts.</summary>
    TransferBegin = 10,

    /// <summary>The parallel transfer has written every file.</summary>
    TransferEnd = 11,

    /// <summary>Copying staged files into <see cref="Location.Download"/> starts.</summary>
    PatchBegin = 12,

    /// <summary>Copying and list writing are done.</summary>
    PatchEnd = 13,

    /// <summary>The local lists are being built.</summary>
    GenerateListsBegin = 14,

    /// <summary>The local lists are built.</summary>
    GenerateListsEnd = 15,

    /// <summary>Staged files left by an earlier run are being checked.</summary>
    VerifyDownloadedDataBegin = 16,

    /// <summary>That check ended.</summary>
    VerifyDownloadedDataEnd = 17,

    /// <summary>Strict mode: the retained local files are being hashed before the apply.</summary>
    VerifyLocalFilesBegin = 18,

    /// <summary>That hashing ended successfully.</summary>
    VerifyLocalFilesEnd = 19,

    /// <summary>The failed-request counter reached 101 and was reset to 0.</summary>
    FailedRequests = 20,
}
