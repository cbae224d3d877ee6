/*
 * Moves a staged update into the download location, in an order that lets an interrupted run be
 * repeated. ApplyUpdate is a routine spread over frames: it loads the saved record, checks the
 * files that record names, and only then sets the apply flag and replaces files one at a time
 * through CopyStaged. The file list, the flag and the record follow in that order, each step
 * relying on the one before. The helpers turn file errors into a reason or false, which
 * ApplyUpdate hands to FailApply; a quit ends the run without a failure.
 */
using System.Buffers;
using System.Collections;
using BundleSolution;
using PetHost.Engine.Core;

namespace BundleSolutionSDK;

public sealed partial class UpdateManager
{
    /// <summary>
    /// The apply: checks the state record (and in strict mode the retained files), sets the apply flag,
    /// copies every staged file into <see cref="Location.Download"/>, removes the files the new content no
    /// longer has, rewrites the list and clears the flag and the record. Resumable after a crash: items
    /// already copied are accepted by size and hash.
    /// </summary>
    internal IEnumerator ApplyUpdate()
    {
        RaiseEvent(EventId.ApplyCheck);
        var info = Utility.LoadObjectFromFile(fileSystem_, infoFileLocator_) as UpdateInfo;
        yield return WhileWaiting();
        if (QuitRaised())
        {
            yield break;
        }

        // The cast gives null for a missing record as well as for an object of another type, so
        // both end here, before anything is changed.
        if (info == null)
        {
            FailApply("bad update info");
            yield break;
        }

        var downloadList = info.GetDownloadList();
        var retainedList = info.GetRetainedList();
        var matches = new OutPara<bool>();
        if (verifyMode == VerifyMode.Strict && retainedList.Count > 0)
        {
            progress = 0;
            RaiseEvent(EventId.VerifyLocalFilesBegin);
            for (var i = 0; i < retainedList.Count; i++)
            {
                var r = retainedList[i];
                if (!FileExists(r))
                {
                    FailApply("file missing");
                    yield break;
                }

                // FindInRemoteList builds its name table on the first call and throws if two items
                // share a name; ParseRemoteList refuses such lists before a record is saved.
                yield return HashMatches(r.location, r.filename, info.FindInRemoteList(r.filename)?.hash, matches);
                if (QuitRaised())
                {
                    yield break;
                }

                if (!matches.para)
                {
                    FailApply("file corrupted");
                    yield break;
                }

                SetProgress(i + 1, retainedList.Count);
                yield return null;
            }

            yield return WhileWaiting();
            if (QuitRaised())
            {
                yield break;
            }

            progress = 1;
            RaiseEvent(EventId.VerifyLocalFilesEnd);
        }

        var applied = new HashSet<string>(StringComparer.Ordinal);
        var verified = new OutPara<string>();
        yield return VerifyStagedSet(downloadList, applied, verified);
        // Three outcomes share one string: null means quit, an empty string means the set is
        // usable, and other text is the failure reason. Names already in place are collected in
        // applied.
        if (verified.para == null)
        {
            RaiseEvent(EventId.Quit);
            yield break;
        }

        if (verified.para.Length > 0)
        {
            FailApply(verified.para);
            yield break;
        }

        RaiseEvent(EventId.ApplyReady);
        yield return WhileWaiting();
        if (QuitRaised())
        {
            yield break;
        }

        // The flag goes up after the checks and before the first replacement. Failures and quits
        // from here on leave it and the record standing, so DeleteLeftovers keeps the staged files
        // and a later run can continue.
        if (!TryWrite(SetApplyFlag, "the apply flag"))
        {
            FailApply("write error");
            yield break;
        }

        progress = 0;
        RaiseEvent(EventId.PatchBegin);
        var copy = new OutPara<string>();
        for (var i = 0; i < downloadList.Count; i++)
        {
            var fi = downloadList[i];
            // Skipped items report no progress of their own, but the index still counts them: with
            // 4 of 10 already applied at the front, the first copy reports 5 of 10.
            if (applied.Contains(fi.name))
            {
                continue;
            }

            var staged = fi.name + updateFileExtName;
            // The copy gets a temporary name, so the file under the real name is not touched until
            // the new one is complete, synced and, in strict mode, hashed.
            var temp = applyTempPrefix + fi.name;
            // The holder is shared by all items and CopyStaged leaves it alone on quit. Without
            // this reset, the empty string of the previous item would make a quit look like a
            // finished copy.
            copy.para = null;
            yield return CopyStaged(staged, temp, copy);
            if (copy.para == null)
            {
                // Quit: the event is raised here, after both files were closed.
                FileDelete(Location.Download, temp);
                RaiseEvent(EventId.Quit);
                yield break;
            }

            if (copy.para.Length > 0)
            {
                FileDelete(Location.Download, temp);
                FailApply(copy.para);
                yield break;
            }

            if (verifyMode == VerifyMode.Strict)
            {
                // Hashes the written copy rather than the staged file, so damage done while
                // copying is caught before the replacement.
                yield return HashMatches(Location.Download, temp, fi.hash, matches);
                if (QuitRaised())
                {
                    FileDelete(Location.Download, temp);
                    yield break;
                }

                if (!matches.para)
                {
                    FileDelete(Location.Download, temp);
                    FailApply("write error");
                    yield break;
                }
            }

            // The staged copy goes only once the new file is durably in place: until then a crash redoes this item.
            if (!TryWrite(() => ReplaceInDownload(temp, fi.name), fi.name))
            {
                FileDelete(Location.Download, temp);
                FailApply("write error");
                yield break;
            }

            FileDelete(Location.Update, staged);
            stagedVerified_.Remove(fi.name);
            SetProgress(i + 1, downloadList.Count);
            yield return null;
        }

        // Names that are already gone are skipped, which lets a repeated run pass over removals
        // done earlier.
        foreach (var name in info.GetRemovedList())
        {
            if (FileExists(Location.Download, name))
            {
                FileDelete(Location.Download, name);
            }
        }

        var newList = DownloadListAfterApply(info);
        const string listTemp = applyTempPrefix + Settings.listFileName;
        // The list is replaced after the content, so it does not describe files that are still to
        // be copied. If the temporary list cannot be written, the replacement is not tried.
        if (!TryWrite(() => WriteDurably(listTemp, newList), "the file list")
            || !TryWrite(() => ReplaceInDownload(listTemp, Settings.listFileName), "the file list"))
        {
            FileDelete(Location.Download, listTemp);
            FailApply("write error");
            yield break;
        }

        // Clearing the flag must come before deleting the record. A crash between the two leaves a
        // record without a flag, which DeleteLeftovers can remove; the other order could leave a
        // flag whose next apply stops at "bad update info".
        if (!TryWrite(ClearApplyFlagDurably, "the apply flag"))
        {
            FailApply("write error");
            yield break;
        }

        RecordAppliedVersion();
        Utility.DeleteObject(fileSystem_, infoFileLocator_);
        progress = 1;
        RaiseEvent(EventId.PatchEnd);
        yield return WhileWaiting();
        // A quit here only suppresses ApplyFinished; the update is already complete on the disk.
        if (QuitRaised())
        {
            yield break;
        }

        RaiseEvent(EventId.ApplyFinished);
    }

    /// <summary>
    /// Copies a staged file into <see cref="Location.Download"/> under <paramref name="name"/> and syncs it to the
    /// disk, up to 10 blocks per frame. result.para is
    /// "" when done, the failure reason when it failed, and stays null when the flag said quit.
    /// </summary>
    private IEnumerator CopyStaged(string staged, string name, OutPara<string> result)
    {
        Stream source;
        Stream destination;
        try
        {
            source = FileOpenRead(Location.Update, staged);
        }
        catch (Exception e) when (IsFileError(e))
        {
            EngineLog.LogError($"The staged file {staged} cannot be read: {e.Message}");
            result.para = "file missing";
            yield break;
        }

        try
        {
            destination = FileCreate(Location.Download, name);
        }
        catch (Exception e) when (IsFileError(e))
        {
            // The finally block below is not yet in force, so the source has to be closed by hand.
            source.Dispose();
            EngineLog.LogError($"{name} cannot be written: {e.Message}");
            result.para = "write error";
            yield break;
        }

        // The pool may hand out a larger array than asked for, so CopyBlock reads by blockSize and
        // not by the array's length.
        var buffer = ArrayPool<byte>.Shared.Rent(blockSize);
        try
        {
            while (true)
            {
                yield return WhileWaiting();
                if (IsQuitting)
                {
                    yield break;
                }

                // The read that finds the end also takes a turn. At 10 turns per frame, a file of
                // 25 full blocks takes 10, 10, then 5 and the end; one of exactly 10 needs a
                // second frame to see its end. An empty file ends on the first turn.
                for (var block = 0; block < blocksPerFrame; block++)
                {
                    // The file calls sit in helpers because C# does not allow a yield return
                    // inside a try block that has a catch clause.
                    var failure = CopyBlock(source, destination, buffer, name, out var ended);
                    if (failure == null && ended)
                    {
                        failure = TrySync(destination, name);
                    }

                    if (failure != null || ended)
                    {
                        result.para = failure ?? string.Empty;
                        yield break;
                    }
                }

                yield return null;
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
            // The destination is closed on each way out, but a failed close only replaces a
            // success. An earlier reason is kept, and null stays null so that the caller still
            // sees a quit.
            if (!DisposeWritten(destination, name) && result.para == string.Empty)
            {
                result.para = "write error";
            }

            source.Dispose();
        }
    }

    // One block: null when it went well (ended at the end of the source), else the failure reason.
    private static string? CopyBlock(Stream source, Stream destination, byte[] buffer, string name, out bool ended)
    {
        ended = false;
        int read;
        try
        {
            read = Util.ReadFile(source, buffer, blockSize);
        }
        catch (Exception e) when (IsFileError(e))
        {
            EngineLog.LogError($"The staged copy of {name} cannot be read: {e.Message}");
            return "file missing";
        }

        if (read == 0)
        {
            ended = true;
            return null;
        }

        try
        {
            destination.Write(buffer, 0, read);
            return null;
        }
        catch (Exception e) when (IsFileError(e))
        {
            EngineLog.LogError($"{name} cannot be written: {e.Message}");
            return "write error";
        }
    }

    /// <summary>
    /// Closes a file being written. On a full disk, closing flushes what is still buffered and fails too; that
    /// must end the step as a write error, not escape from the routine. False when it failed.
    /// </summary>
    private static bool DisposeWritten(Stream stream, string name)
    {
        try
        {
            stream.Dispose();
            return true;
        }
        catch (Exception e) when (IsFileError(e))
        {
            EngineLog.LogError($"{name} cannot be written: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Null on success, otherwise the reason, as in CopyBlock, so CopyStaged can pass either result
    /// on unchanged.
    /// </summary>
    private static string? TrySync(Stream destination, string name)
    {
        try
        {
            Durable.Flush(destination);
            return null;
        }
        catch (Exception e) when (IsFileError(e))
        {
            EngineLog.LogError($"{name} cannot be written: {e.Message}");
            return "write error";
        }
    }

    /// <summary>
    /// The reason is stored first so that handlers of the event can read it.
    /// </summary>
    private void FailApply(string reason)
    {
        errorMessage = reason;
        RaiseEvent(EventId.ApplyFailed);
    }

    /// <summary>
    /// Only exceptions accepted by IsFileError become false; others leave the routine. The text in
    /// what is used for the log alone.
    /// </summary>
    private static bool TryWrite(Action write, string what)
    {
        try
        {
            write();
            return true;
        }
        catch (Exception e) when (IsFileError(e))
        {
            EngineLog.LogError($"The update cannot write {what}: {e.Message}");
            return false;
        }
    }
}
