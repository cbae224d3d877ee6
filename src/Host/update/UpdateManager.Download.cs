/*
 * Fetches a server's file list and stages the files that differ from the local content, ready for
 * ApplyUpdate. DownloadUpdate gets the list through HttpGet, checks its signature when a key is
 * set, parses it, compares it with the local files and saves the outcome as an UpdateInfo record
 * before the transfer starts. If the stored record already equals that outcome, files staged
 * earlier are verified and the transfer begins after them. Refused lists and write errors end in
 * FailDownload, while failed requests are retried inside HttpGet.
 */
using System.Collections;
using BundleSolution;
using PetHost.Engine.Core;

namespace BundleSolutionSDK;

public sealed partial class UpdateManager
{
    /// <summary>
    /// One plain GET, retried until it succeeds or the flag says quit (then <paramref name="req"/> keeps its
    /// previous content). With <paramref name="missingAllowed"/> a 404 answer also ends it, as an error.
    /// </summary>
    internal IEnumerator HttpGet(Http http, string url, OutPara<HttpRequest> req, bool missingAllowed = false)
    {
        while (true)
        {
            yield return WhileWaiting();
            if (IsQuitting)
            {
                yield break;
            }

            var request = http.Get(url);
            // Handed over before sending, so after an allowed 404 the caller finds the failed
            // request here and can ask it for IsError.
            req.para = request;
            yield return request.Send();
            if (!request.IsError())
            {
                CountSuccessfulRequest();
                yield break;
            }

            // This 404 is an answer rather than a failure: it is neither counted nor retried, and
            // the request stays undisposed for the caller.
            if (missingAllowed && request.ResponseCode() == 404)
            {
                yield break;
            }

            // The error message is read before the request is disposed. The returned timestamp is
            // what holds the next attempt back.
            var notBefore = CountFailedRequest(url, request.ErrorMessage());
            (request as IDisposable)?.Dispose();
            yield return RetryPause(notBefore);
        }
    }

    /// <summary>The download routine: list, comparison, state record, resume check and the chunked transfer.</summary>
    internal IEnumerator DownloadUpdate(string url)
    {
        RaiseEvent(EventId.DownloadCheck);
        yield return WhileWaiting();
        if (QuitRaised())
        {
            yield break;
        }

        // One trailing slash is dropped because the file names are joined with their own: "base/"
        // becomes "base", then "base/_list".
        if (url.EndsWith('/'))
        {
            url = url[..^1];
        }

        var req = new OutPara<HttpRequest>();
        yield return HttpGet(http_, url + "/" + Settings.listFileName, req);
        yield return WhileWaiting();
        if (QuitRaised())
        {
            yield break;
        }

        string? signedVersion = null;
        // The quit check above has to come first, since HttpGet can leave on quit before it has
        // stored a request. The bytes and the text are taken out before the request is disposed.
        var listRequest = req.para!;
        var listData = listRequest.Data();
        var listText = listRequest.Text();
        (listRequest as IDisposable)?.Dispose();
        if (listPublicKey == null)
        {
            WarnUnsignedListOnce(url);
        }
        else
        {
            var sigReq = new OutPara<HttpRequest>();
            yield return HttpGet(http_, url + "/" + ListSignature.SignatureFileName, sigReq, missingAllowed: true);
            yield return WhileWaiting();
            if (QuitRaised())
            {
                yield break;
            }

            var sigRequest = sigReq.para!;
            // A 404 for the signature becomes null, and CheckEnvelope decides what a missing
            // signature means. It works on the raw bytes, before they are parsed.
            var signature = sigRequest.IsError() ? null : sigRequest.Data();
            (sigRequest as IDisposable)?.Dispose();
            var refusal = CheckEnvelope(url, listData, signature, out signedVersion);
            if (refusal != null)
            {
                FailDownload(refusal);
                yield break;
            }
        }

        var remoteList = ParseRemoteList(url, listData, listText);
        if (remoteList == null)
        {
            FailDownload("bad file list");
            yield break;
        }

        var localListInitial = new List<FileItem>();
        var localListDownload = new List<FileItem>();
        yield return GenerateLists(localListInitial, localListDownload);
        yield return WhileWaiting();
        if (QuitRaised())
        {
            yield break;
        }

        var retainedList = new List<FileLocator>();
        var downloadList = new List<FileItem>();
        var removedList = new List<string>();
        ComputeUpdateLists(remoteList, localListInitial, localListDownload, retainedList, downloadList, removedList);
        // Removals alone still count as an update: with nothing to download the transfer is
        // skipped, but the record is saved and DownloadFinished raised so that the apply can
        // delete the files.
        if (downloadList.Count == 0 && removedList.Count == 0)
        {
            DeleteLeftovers();
            RaiseEvent(EventId.DownloadUptodate);
            yield break;
        }

        // Staged files are reused only if all three lists match the stored ones in length, order
        // and items. A missing record, or an object of another type, fails the pattern and starts
        // afresh.
        var resume = Utility.LoadObjectFromFile(fileSystem_, infoFileLocator_) is UpdateInfo stored
            && stored.VerifyRemoteList(remoteList)
            && stored.VerifyRetainedList(retainedList)
            && stored.VerifyDownloadList(downloadList);
        // The record is written before the first byte is transferred, so staged files can later be
        // matched to their update. A resumed run keeps the stored record but still saves the
        // signed version.
        if ((!resume && !SaveUpdateInfo(remoteList, retainedList, downloadList, removedList)) || !SaveSignedVersion(signedVersion))
        {
            FailDownload("write error");
            yield break;
        }

        // Sum throws on overflow; ParseRemoteList has already refused lists whose sizes do not fit
        // a 64-bit total.
        downloadSize += downloadList.Sum(item => item.size);
        var fileIndex = 0;
        if (resume)
        {
            var count = new OutPara<int>();
            var size = new OutPara<long>();
            yield return VerifyDownloadedDataFiles(downloadList, count, size);
            yield return WhileWaiting();
            if (QuitRaised())
            {
                yield break;
            }

            // The verified count becomes the index to start from, so it must stand for an unbroken
            // run from the front of the list: 3 of 5 files verified means starting at index 3, and
            // 5 of 5 skips the transfer.
            fileIndex += count.para;
            bytesDownloaded += size.para;
            SetProgress(bytesDownloaded, downloadSize);
        }
        else
        {
            progress = 0;
        }

        RaiseEvent(EventId.DownloadReady);
        yield return WhileWaiting();
        if (QuitRaised())
        {
            yield break;
        }

        if (fileIndex < downloadList.Count)
        {
            RaiseEvent(EventId.TransferBegin);
            using var transfer = new Transfer(this, url, downloadList, fileIndex);
            yield return transfer.Run();
            // An incomplete transfer ends the routine without raising an event at this point.
            if (!transfer.Completed)
            {
                yield break;
            }
        }

        var synced = new OutPara<bool>();
        // Runs for resumed and new files alike, so that DownloadFinished is not raised before the
        // staged set has been synced.
        yield return SyncStagedSet(downloadList, synced);
        if (!synced.para)
        {
            FailDownload("write error");
            yield break;
        }

        yield return WhileWaiting();
        if (QuitRaised())
        {
            yield break;
        }

        RaiseEvent(EventId.DownloadFinished);
    }

    /// <summary>
    /// As in FailApply, the reason is set before the event so that its handlers can read it.
    /// </summary>
    private void FailDownload(string reason)
    {
        errorMessage = reason;
        RaiseEvent(EventId.DownloadFailed);
    }

    private void WarnUnsignedListOnce(string url)
    {
        if (!unsignedListWarned_)
        {
            unsignedListWarned_ = true;
            EngineLog.LogWarning($"The file list at {url} is accepted without a signature check: no list key is set.");
        }
    }

    /// <summary>
    /// The server's list, or null (logged) when it cannot be trusted whole: empty, cut off inside its last
    /// line, malformed, naming a file twice or in a form that cannot be stored safely (names become file names
    /// on the device, so they must stay inside their location), or giving a size past the limit.
    /// </summary>
    private List<FileItem>? ParseRemoteList(string url, byte[] data, string text)
    {
        // Emptiness is tested first because the last byte of an empty array cannot be read. "a\nb"
        // is refused here, while "a\nb\n" goes on to the parser.
        string? problem = data.Length == 0 ? "it is empty"
            : data[^1] is not ((byte)'\n' or (byte)'\r') ? "its last line has no line ending (the answer was cut short)"
            : null;
        List<FileItem> list = [];
        try
        {
            list = problem == null ? ParseList(text) : [];
        }
        catch (FormatException e)
        {
            problem = "it is malformed: " + e.Message;
        }

        var names = new HashSet<string>(StringComparer.Ordinal);
        long total = 0;
        // The first problem found is the one logged. If the text was refused or malformed, the
        // list is empty and the loop does nothing.
        foreach (var item in list)
        {
            if (problem != null)
            {
                break;
            }

            if (!IsSafeContentName(item.name) || !names.Add(item.name))
            {
                problem = $"it names the file \"{item.name}\" twice or in a form that cannot be stored";
            }
            else if (item.size < 0 || item.size > limits.MaxFileSize)
            {
                // Negative sizes also land here. Refusing them keeps the running total below from
                // shrinking, which its overflow test depends on.
                problem = $"it gives \"{item.name}\" a size of {item.size} bytes, past the limit of {limits.MaxFileSize}";
            }
            else if ((total += item.size) < 0)
            {
                // Adding two non-negative values can only turn negative by wrapping: the largest
                // long plus 1 becomes the smallest long.
                problem = "its sizes add up to more than a 64-bit count holds";
            }
        }

        if (problem != null)
        {
            EngineLog.LogError($"The file list at {url} is refused: {problem}.");
            return null;
        }

        return list;
    }

    /// <summary>
    /// Besides empty and dot names, this turns away names that IsEngineFile claims, so that listed
    /// content cannot take the place of the engine's own files. A backslash or colon, as in "a\b"
    /// or "c:x", and control characters are refused too.
    /// </summary>
    private static bool IsSafeContentName(string name) =>
        name.Length > 0
        && name != "." && name != ".."
        && !IsEngineFile(name)
        && name.AsSpan().IndexOfAny('\\', ':') < 0
        && !name.Any(char.IsControl);

    private bool SaveUpdateInfo(List<FileItem> remoteList, List<FileLocator> retainedList, List<FileItem> downloadList, List<string> removedList)
    {
        var info = new UpdateInfo();
        info.SetRemoteList(remoteList);
        info.SetRetainedList(retainedList);
        info.SetDownloadList(downloadList);
        info.SetRemovedList(removedList);
        // A file error becomes false, which DownloadUpdate reports as a write error before any
        // transfer; other exceptions pass through.
        try
        {
            Utility.SaveObjectToFile(fileSystem_, infoFileLocator_, info);
            return true;
        }
        catch (Exception e) when (IsFileError(e))
        {
            EngineLog.LogError($"The update state record cannot be saved: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// With the content up to date, a state record or staged files can only be leftovers of an apply whose
    /// last clean-up was cut short; they are removed so they do not linger. Not while an apply is pending.
    /// </summary>
    private void DeleteLeftovers()
    {
        // While the flag is set, ApplyUpdate still needs the record and the staged files to finish
        // its work.
        if (HasApplyFlag())
        {
            return;
        }

        try
        {
            Utility.DeleteObject(fileSystem_, infoFileLocator_);
            FileDelete(signedVersionLocator_);
            foreach (var name in GetFiles(Location.Update))
            {
                // Only names with the staging extension are deleted; other files in the location
                // stay.
                if (name.EndsWith(updateFileExtName, StringComparison.Ordinal))
                {
                    FileDelete(Location.Update, name);
                }
            }
        }
        catch (Exception e) when (IsFileError(e))
        {
            // A warning is enough because the content itself is current: the caller goes on to
            // raise DownloadUptodate, and the next up-to-date check tries again.
            EngineLog.LogWarning($"Leftovers of an earlier update could not be removed: {e.Message}");
        }
    }
}
