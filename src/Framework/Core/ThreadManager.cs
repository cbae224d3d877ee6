using System.Collections.Concurrent;
using PetHost.Engine.Core;

namespace LuaFramework;

/// <summary>
/// Runs work on a pool thread and hands its completion back to the main thread in the next every-frame
/// step, since everything else of the host runs on the main thread.
/// </summary>
public sealed class ThreadManager : Manager
{
    private readonly ConcurrentQueue<Action> completions = new();
    private int running;

    /// <summary>Work items started and not yet completed on the main thread.</summary>
    public int Pending => Volatile.Read(ref running);

    /// <summary>Runs <paramref name="work"/> in the background; <paramref name="completed"/> gets its exception or null.</summary>
    public void RunAsync(Action work, Action<Exception?>? completed = null)
    {
        ArgumentNullException.ThrowIfNull(work);
        Interlocked.Increment(ref running);
        var task = Task.Run(() =>
        {
            Exception? failure = null;
            try
            {
                work();
            }
            // the failure is handed to the main thread, not lost on the pool
            catch (Exception e)
            {
                failure = e;
            }

            completions.Enqueue(() =>
            {
                Interlocked.Decrement(ref running);
                if (completed != null)
                {
                    completed(failure);
                }
                else if (failure != null)
                {
                    PetHost.Engine.Core.EngineLog.LogException(failure);
                }
            });
        });

        // A host on a fixed-step clock waits for it at the frame boundary, so its completion lands in the next frame.
        PendingWork.Track(task, "background work");
    }

    protected override void OnUpdate()
    {
        while (completions.TryDequeue(out var completion))
        {
            completion();
        }
    }
}
