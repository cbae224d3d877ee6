using System.Collections;
using BundleSolution;
using PetHost.Engine.Diagnostics;
using PetHost.Engine.Routines;

namespace BundleSolutionSDK;

public sealed partial class UpdateManager
{
    /// <summary>
    /// The chunked, parallel transfer of the download list from <c>fileIndex</c> on: one file at a time,
    /// each written to its staged copy in <see cref="Location.Update"/> from the start, in chunks of
    /// <see cref="Settings.chunkSize"/> bytes with up to <see cref="concurrent"/> requests running and as
    /// many queued.
    /// </summary>
    private sealed class Transfer(UpdateManager manager, string url, List<FileItem> downloadList, int fileIndex)
    {
        private readonly TaskManager taskManager = new(manager, manager.concurrent);
        private readonly int concurrent = manager.concurrent;
        private Stream? stream;

        /// <summary>Whether every file was written; otherwise the run ended with an event already raised.</summary>
        public bool Completed { get; private set; }

        public IEnumerator Run()
        {
            try
            {
                for (; fileIndex < downloadList.Count; fileIndex++)
                {
                    var fi = downloadList[fileIndex];
                    if (!OpenStaged(fi))
                    {
                        manager.FailDownload("write error");
                        yield break;
                    }

                    // Escaped so that a name with "#", "?" or "%" still names its own file on the server.
                    var fileUrl = url + "/" + Uri.EscapeDataString(fi.name);
                    var chunkCount = (int)(fi.size / Settings.chunkSize) + (fi.size % Settings.chunkSize != 0 ? 1 : 0);
                    var nextChunk = 0;
                    var chunkFinished = 0;
                    while (chunkFinished < chunkCount)
                    {
                        if (manager.IsWaiting)
                        {
                            yield return null;
                            continue;
                        }

                        if (manager.IsQuitting)
                        {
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
                            long offset = (long)nextChunk * Settings.chunkSize;
                            var length = nextChunk == chunkCount - 1 ? (int)(fi.size - offset) : Settings.chunkSize;
                            taskManager.Add(new HttpRequestTask(manager.http_, fileUrl, offset, length) { userData = offset });
                            nextChunk++;
                            continue;
                        }

                        if (!WriteFinishedChunks(ref chunkFinished))
                        {
                            manager.FailDownload("write error");
                            yield break;
                        }

                        foreach (var task in taskManager.FetchFailedTasks())
                        {
                            Retry(task, task.errorMessage);
                        }

                        taskManager.Update();
                        manager.SetProgress(manager.bytesDownloaded, manager.downloadSize);

                        // Resuming after this frame's routines have run lets a request that completed
                        // during the frame free its slot for the next request in the same frame.
                        yield return WaitEndOfFrame.Instance;
                    }

                    stream!.Dispose();
                    stream = null;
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
                stream?.Dispose();
            }
        }

        private bool OpenStaged(FileItem fi)
        {
            try
            {
                stream = manager.FileCreate(Location.Update, fi.name + updateFileExtName);
                return true;
            }
            catch (Exception e) when (IsFileError(e))
            {
                EngineLog.LogError($"The staged file for {fi.name} cannot be created: {e.Message}");
                return false;
            }
        }

        /// <summary>
        /// Writes every finished chunk at its offset. A chunk whose body is not exactly the length asked for
        /// is written nowhere and retried. False when the staged file cannot be written.
        /// </summary>
        private bool WriteFinishedChunks(ref int chunkFinished)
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
                }
                catch (Exception e) when (IsFileError(e))
                {
                    EngineLog.LogError($"The staged file for {chunk.url_} cannot be written: {e.Message}");
                    return false;
                }

                manager.bytesDownloaded += data.Length;
                manager.numberOfSuccessfulRequests++;
                manager.bytesTransferred += data.Length;
                chunkFinished++;
            }

            return true;
        }

        private void Retry(Task task, string reason)
        {
            var chunk = (HttpRequestTask)task;
            taskManager.Add(task);
            manager.CountFailedRequest($"{chunk.url_} bytes {chunk.offset_}+{chunk.length_}", reason);
        }
    }
}
