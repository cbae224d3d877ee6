using System.Collections;
using BundleSolution;
using PetHost.Engine.Core;
using PetHost.Engine.Routines;

namespace BundleSolutionSDK;

public sealed partial class UpdateManager
{
    /// <summary>How many chunk requests a file of <paramref name="size"/> bytes takes; 64-bit, as the sizes are.</summary>
    internal static long ChunkCount(long size) => size / Settings.chunkSize + (size % Settings.chunkSize != 0 ? 1 : 0);

    /// <summary>The byte range of chunk <paramref name="index"/>: a whole chunk, or what is left for the last one.</summary>
    internal static (long Offset, int Length) Chunk(long size, long index)
    {
        var offset = index * Settings.chunkSize;
        return (offset, (int)Math.Min(Settings.chunkSize, size - offset));
    }

    /// <summary>
    /// The chunked, parallel transfer of the download list from <c>fileIndex</c> on: one file at a time,
    /// each written to its staged copy in <see cref="Location.Update"/> from the start, in chunks of
    /// <see cref="Settings.chunkSize"/> bytes with up to <see cref="concurrent"/> requests running and as
    /// many queued. Each file is hashed as it arrives; one that does not match its list line is fetched again.
    /// Its owner disposes it after the run, which frees the hash.
    /// </summary>
    private sealed class Transfer(UpdateManager manager, string url, List<FileItem> downloadList, int fileIndex) : IDisposable
    {
        private readonly TaskManager taskManager = new(manager, manager.concurrent);
        private readonly int concurrent = manager.concurrent;
        private readonly List<(Task Task, long NotBefore)> pausedRetries = [];
        private readonly InOrderHash hash = new();
        private Stream? stream;

        /// <summary>Whether every file was written; otherwise the run ended with an event already raised.</summary>
        public bool Completed { get; private set; }

        public void Dispose() => hash.Dispose();

        public IEnumerator Run()
        {
            try
            {
                while (fileIndex < downloadList.Count)
                {
                    yield return manager.WhileWaiting();
                    if (manager.QuitRaised())
                    {
                        yield break;
                    }

                    var fi = downloadList[fileIndex];
                    if (!OpenStaged(fi))
                    {
                        manager.FailDownload("write error");
                        yield break;
                    }

                    var fetch = new OutPara<bool>();
                    yield return FetchFile(fi, fetch);
                    if (!fetch.para)
                    {
                        yield break;
                    }

                    var received = manager.hashWhileDownloading_ ? hash.Finish() : fi.hash;
                    if (!string.Equals(received, fi.hash, StringComparison.Ordinal))
                    {
                        // The server sent other bytes than its list vouches for: count it, drop them, fetch again.
                        manager.bytesDownloaded -= fi.size;
                        var notBefore = manager.CountFailedRequest(url + "/" + fi.name, $"the file's MD5 is {received}, the list says {fi.hash}");
                        DisposeWritten(stream!, fi.name + updateFileExtName);
                        stream = null;
                        yield return manager.RetryPause(notBefore);
                        continue;
                    }

                    if (!CloseStaged(fi))
                    {
                        manager.FailDownload("write error");
                        yield break;
                    }

                    if (manager.hashWhileDownloading_)
                    {
                        manager.stagedVerified_[fi.name] = fi;
                    }

                    fileIndex++;
                }

                yield return manager.WhileWaiting();
                if (manager.QuitRaised())
                {
                    yield break;
                }

                manager.progress = 1;
                manager.RaiseEvent(EventId.TransferEnd);
                Completed = true;
            }
            finally
            {
                if (stream != null)
                {
                    DisposeWritten(stream, downloadList[Math.Min(fileIndex, downloadList.Count - 1)].name + updateFileExtName);
                }
            }
        }

        /// <summary>Fetches every chunk of the file into the staged copy; fetched.para is false when the run ended (event raised).</summary>
        private IEnumerator FetchFile(FileItem fi, OutPara<bool> fetched)
        {
            // Escaped so that a name with "#", "?" or "%" still names its own file on the server.
            var fileUrl = url + "/" + Uri.EscapeDataString(fi.name);
            var chunkCount = ChunkCount(fi.size);
            long nextChunk = 0;
            long chunkFinished = 0;
            while (chunkFinished < chunkCount)
            {
                if (manager.IsWaiting)
                {
                    yield return null;
                    continue;
                }

                if (manager.IsQuitting)
                {
                    pausedRetries.Clear();
                    taskManager.cancel = true;
                    taskManager.Update();
                    while (taskManager.count > 0)
                    {
                        yield return null;
                        taskManager.Update();
                    }

                    manager.RaiseEvent(EventId.Quit);
                    yield break;
                }

                if (taskManager.pendingCount < concurrent && nextChunk < chunkCount)
                {
                    var (offset, length) = Chunk(fi.size, nextChunk);
                    taskManager.Add(new HttpRequestTask(manager.http_, fileUrl, offset, length) { userData = offset });
                    nextChunk++;
                    continue;
                }

                // Sorting out the requests that ended during this frame first writes their chunks now, not a frame later.
                taskManager.Update();
                if (!WriteFinishedChunks(ref chunkFinished))
                {
                    manager.FailDownload("write error");
                    yield break;
                }

                foreach (var task in taskManager.FetchFailedTasks())
                {
                    Retry(task, task.errorMessage);
                }

                ResumeDueRetries();
                taskManager.Update();
                manager.SetProgress(manager.bytesDownloaded, manager.downloadSize);
                if (chunkFinished >= chunkCount)
                {
                    // The file is whole: the next one is opened and requested in this same frame.
                    break;
                }

                // Resuming after this frame's routines have run lets a request that completed
                // during the frame free its slot for the next request in the same frame.
                yield return WaitEndOfFrame.Instance;
            }

            fetched.para = true;
        }

        private bool OpenStaged(FileItem fi)
        {
            try
            {
                // Read back too: a chunk that arrived far ahead of its turn is hashed from the file.
                stream = manager.fileSystem_.Open(Location.Update, fi.name + updateFileExtName, FileMode.Create, FileAccess.ReadWrite);
                return true;
            }
            catch (Exception e) when (IsFileError(e))
            {
                EngineLog.LogError($"The staged file for {fi.name} cannot be created: {e.Message}");
                return false;
            }
        }

        /// <summary>Closes the staged copy; the whole set is synced to the disk once, before the download is declared finished.</summary>
        private bool CloseStaged(FileItem fi)
        {
            try
            {
                var closing = stream!;
                stream = null;
                closing.Dispose();
                return true;
            }
            catch (Exception e) when (IsFileError(e))
            {
                EngineLog.LogError($"The staged file for {fi.name} cannot be written: {e.Message}");
                return false;
            }
        }

        /// <summary>
        /// Writes every finished chunk at its offset and hashes it in order. A chunk whose body is not exactly
        /// the length asked for is written nowhere and retried. False when the staged file cannot be written.
        /// </summary>
        private bool WriteFinishedChunks(ref long chunkFinished)
        {
            foreach (var task in taskManager.FetchFinishedTasks())
            {
                var chunk = (HttpRequestTask)task;
                var request = (HttpRequest)chunk.result!;
                var data = request.Data();
                (request as IDisposable)?.Dispose();
                if (data.Length != chunk.length_)
                {
                    Retry(chunk, $"a body of {data.Length} bytes for a range of {chunk.length_} bytes at {chunk.offset_}");
                    continue;
                }

                try
                {
                    if (stream!.Position != chunk.offset_)
                    {
                        stream.Seek(chunk.offset_, SeekOrigin.Begin);
                    }

                    stream.Write(data);
                    if (manager.hashWhileDownloading_)
                    {
                        hash.Add(chunk.offset_, data, stream);
                    }
                }
                catch (Exception e) when (IsFileError(e))
                {
                    EngineLog.LogError($"The staged file for {chunk.url_} cannot be written: {e.Message}");
                    return false;
                }

                manager.bytesDownloaded += data.Length;
                manager.CountSuccessfulRequest();
                manager.bytesTransferred += data.Length;
                chunkFinished++;
            }

            return true;
        }

        private void Retry(Task task, string reason)
        {
            var chunk = (HttpRequestTask)task;
            var notBefore = manager.CountFailedRequest($"{chunk.url_} bytes {chunk.offset_}+{chunk.length_}", reason);
            pausedRetries.Add((task, notBefore));
        }

        private void ResumeDueRetries()
        {
            for (var i = 0; i < pausedRetries.Count; i++)
            {
                if (RetryBackoff.IsDue(pausedRetries[i].NotBefore))
                {
                    taskManager.Add(pausedRetries[i].Task);
                    pausedRetries.RemoveAt(i--);
                }
            }
        }
    }
}
